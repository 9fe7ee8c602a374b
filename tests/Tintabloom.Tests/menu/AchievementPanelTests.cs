/*
 * Drives the achievements panel and the unlock alert in a headless session and checks both what is
 * shown and what is stored. Most panel tests begin with Open, which creates the session, loads the
 * feed, puts a panel in the current screen and steps frames until its cards are in place. A test
 * then calls the button handlers directly and steps the host until the outcome appears.
 * Achievement state sits in the static GlobalData, so the feed is loaded after the session is made
 * and before a panel or alert uses it. Tests that need an alert or a frame of fixed width build
 * the same setup by hand.
 */
using Tintabloom.Data;
using Tintabloom.Menu;

namespace Tintabloom.Tests.Menu;

/// <summary>The achievements panel, its cards and claims, and the unlock alert, on the headless host against the real content server.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class AchievementPanelTests(MenuContent content) : IClassFixture<MenuContent>
{
    /// <summary>
    /// This item can be claimed as soon as the feed is loaded, which the claim and alert tests rely
    /// on. Item 101 is its counterpart, still at 0 / 1 with no claim button.
    /// </summary>
    private const int HINTS = 113;

    /// <summary>
    /// Blocks instead of awaiting, so the test stays on the thread that created the game host.
    /// </summary>
    private static void LoadFeed() => AchievementFeed.AsyncLoad(CancellationToken.None).GetAwaiter().GetResult();

    /// <summary>
    /// Returns only once the panel has cards and its X has reached 0, so callers can press buttons
    /// without waiting for the slide. The session passes to the caller, who has to dispose it.
    /// </summary>
    private static (MenuPartsSession s, AchievementsPanel panel) Open(MenuContent content)
    {
        var s = new MenuPartsSession(content);
        LoadFeed();
        var panel = new AchievementsPanel();
        s.Host.Screens.Current!.Root.Children.Insert(0, panel);
        panel.OnButtonAchievementClicked();
        Assert.True(s.StepUntil(() => panel.cards.Count > 0 && panel.AnchoredPosition.X == 0));
        return (s, panel);
    }

    /// <summary>
    /// Single throws when an id is missing or occurs twice, so each lookup also checks that the
    /// item has exactly one card.
    /// </summary>
    private static AchievementItemDataSource Card(AchievementsPanel panel, int id) => panel.cards.Single(c => c.item!.ItemID == id);

    [Fact]
    public void The_panel_slides_in_with_a_card_per_achievement_and_each_card_shows_its_display_level()
    {
        var (s, panel) = Open(content);
        using var _ = s;
        Assert.Equal(GlobalData.achievementDataList.achievements.Count, panel.cards.Count);
        var artist = Card(panel, 101);
        Assert.Equal(("Artist is born", "Color 1 picture", "0 / 1"), (artist.lbTitle.Value, artist.lbSubTitle.Value, artist.lbProgress.Value));
        Assert.False(artist.btnClaim.Active);
        var hints = Card(panel, HINTS);
        // A level that is ready to claim shows the button in place of the progress bar, hence one
        // active and the other not.
        Assert.True(hints.btnClaim.Active);
        Assert.False(hints.progressTrack.Active);
        // Goals of -1 still give the bar a maximum of at least 1.
        Assert.Equal(1, Card(panel, 111).progressMax);
        var area = Card(panel, 108);
        // The goal is formatted with the current culture, so the expected text is built the same
        // way; a literal 30,000 would fail where the group separator differs. The split keeps the
        // part after the slash.
        Assert.Equal(30000.ToString("n0", System.Globalization.CultureInfo.CurrentCulture), area.lbProgress.Value.Split(" / ")[1]);
        // The card pictures come from the server once and are cached.
        Assert.True(s.StepUntil(() => File.Exists(s.PathOf("Achie_Unfinished_101.png")) && File.Exists(s.PathOf("Achie_Finished_113.png"))));

        // Closing slides it out; opening again keeps the cards.
        var first = panel.cards[0];
        panel.OnButtonBackAchievementClicked();
        Assert.True(s.StepUntil(() => !panel.Active));
        panel.OnButtonAchievementClicked();
        Assert.True(s.StepUntil(() => panel.AnchoredPosition.X == 0 && panel.Active));
        // Compares references, so cards rebuilt with equal contents would fail here.
        Assert.Same(first, panel.cards[0]);
    }

    [Theory]
    [InlineData(1080, 1)]
    [InlineData(2400, 2)]
    [InlineData(3600, 3)]
    public void Cards_keep_a_readable_width_a_wide_panel_sets_them_side_by_side(float width, int columns)
    {
        using var s = new MenuPartsSession(content);
        LoadFeed();
        // The frame fixes the width the panel has to work with, so the column count follows from
        // the test data and not from the size of the host's screen.
        var frame = new Engine.UI.Node { Anchor = Engine.UI.Anchors.TopLeft, Pivot = System.Numerics.Vector2.Zero, Size = new System.Numerics.Vector2(width, 1500) };
        var panel = new AchievementsPanel();
        frame.Children.Add(panel);
        s.Host.Screens.Current!.Root.Children.Insert(0, frame);
        panel.OnButtonAchievementClicked();
        Assert.True(s.StepUntil(() => panel.cards.Count > 0 && !panel.IsMoving() && panel.AnchoredPosition.X == 0));
        // The rectangles are read after the slide has ended and two more frames have run, so they
        // describe the cards at rest.
        s.Host.Step(2);
        var rects = panel.cards.Select(c => c.ScreenRect).ToArray();
        // Cards in one column share a left edge, so the number of different X values is the number
        // of columns: two values at width 2400, three at 3600. The comparison is exact, so a card
        // slightly out of line would count as another column.
        Assert.Equal(columns, rects.Select(r => r.X).Distinct().Count());
        var bounds = frame.ScreenRect;
        Assert.All(rects, r => Assert.True(r.X > bounds.X && r.XMax < bounds.XMax, $"{r} is not inside {bounds}"));
        // The minimum width binds only when cards stand side by side; a single column takes
        // whatever a narrow frame leaves.
        Assert.All(panel.cards, c => Assert.True(columns == 1 || c.Rect.Width >= AchievementsPanel.MIN_CARD_WIDTH, $"{c.Rect.Width}"));
        // List order runs across a row, then down.
        Assert.True(columns == 1 || (rects[0].Y == rects[1].Y && rects[1].X > rects[0].X));
        // The scrolled content must span from the top of the highest card to the bottom of the
        // lowest, or the last cards could not be scrolled into view.
        Assert.True(panel.scroll.Content.ScreenRect.Height >= rects.Max(r => r.YMax) - rects.Min(r => r.Y));
    }

    [Theory]
    [InlineData("open close", false)]
    [InlineData("open close open", true)]
    [InlineData("close open close open", true)]
    [InlineData("open open close", false)]
    public void Quick_presses_end_at_the_last_one_with_the_panel_in_place_or_away(string presses, bool shown)
    {
        var (s, panel) = Open(content);
        using var _ = s;
        // Open leaves the panel shown, so it is closed and waited for first; the presses then
        // start from a panel that is fully away.
        panel.OnButtonBackAchievementClicked();
        Assert.True(s.StepUntil(() => !panel.Active));
        foreach (var press in presses.Split(' '))
        {
            if (press == "open") panel.OnButtonAchievementClicked();
            else panel.OnButtonBackAchievementClicked();
            // Only two frames pass between presses, so the next one can land while the slide of
            // the one before is still running.
            s.Host.Step(2);
        }
        s.Host.StepSeconds(1);
        // The wanted state and the node's own state must agree after the last press. A slide that
        // finished on behalf of an earlier press would leave them apart.
        Assert.Equal((shown, shown), (panel.IsShown, panel.Active));
        if (shown) Assert.Equal(0, panel.AnchoredPosition.X);
        Assert.False(panel.IsMoving());
    }

    [Fact]
    public void A_tap_on_the_alert_opens_the_list_at_the_announced_card()
    {
        using var s = new MenuPartsSession(content);
        LoadFeed();
        var panel = new AchievementsPanel();
        // The alert opens the panel through the same handler as the menu button, so a tap takes
        // the ordinary opening path.
        var alert = new AchievementUnlockAlert { openPanel = panel.OnButtonAchievementClicked };
        s.Host.Screens.Current!.Root.Children.Insert(0, panel);
        s.Host.Screens.Current!.Root.Children.Insert(1, alert);
        var hints = GlobalData.achievementDataList.SearchAchievement(HINTS)!;
        alert.ShowAlertAchievementUnlocked(hints, hints.AchievementLevels[0]);
        // One second is enough for the alert to come all the way down before it is tapped.
        s.Host.StepSeconds(1);
        alert.OnAlertAchievementClicked();
        Assert.True(s.StepUntil(() => panel.IsShown && !panel.IsMoving() && panel.AnchoredPosition.X == 0));
        s.Host.Step(2);
        var view = panel.scroll.ScreenRect;
        Assert.True(view.Contains(Card(panel, HINTS).btnClaim.ScreenRect.Center), "the claim button of the announced card is out of view");
        // Card 101 being out of view shows that the list really scrolled; if all cards fitted, the
        // check above would prove nothing.
        Assert.False(view.Contains(Card(panel, 101).ScreenRect.Center));
    }

    [Fact]
    public void An_alert_hidden_while_it_slides_down_goes_back_up_and_a_new_one_comes_down_from_there()
    {
        using var s = new MenuPartsSession(content);
        LoadFeed();
        var alert = new AchievementUnlockAlert();
        s.Host.Screens.Current!.Root.Children.Insert(0, alert);
        var item = GlobalData.achievementDataList.SearchAchievement(HINTS)!;
        alert.ShowAlertAchievementUnlocked(item, item.AchievementLevels[0]);
        s.Host.Step(5);
        // Confirms that five frames end in the middle of the slide, so that Hide interrupts a
        // movement and not a resting alert.
        Assert.True(alert.IsMoving());
        alert.Hide();
        s.Host.StepSeconds(1);
        Assert.False(alert.Active);
        // The last argument is a number of decimals: the position has to match to one decimal
        // place, which leaves room for rounding in the slide.
        Assert.Equal(alert.HiddenY, alert.AnchoredPosition.Y, 1);
        alert.ShowAlertAchievementUnlocked(item, item.AchievementLevels[0]);
        s.Host.Step(5);
        // The second call arrives while the first slide is under way and must still end at ShownY.
        alert.ShowAlertAchievementUnlocked(item, item.AchievementLevels[0]);
        s.Host.StepSeconds(1);
        Assert.True(alert.Active);
        Assert.Equal(alert.ShownY, alert.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_claim_pressed_twice_adds_the_reward_once_and_the_card_reads_finished()
    {
        var (s, panel) = Open(content);
        using var _ = s;
        var hints = Card(panel, HINTS);
        panel.OnButtonClaimClicked(hints);
        // No frame is stepped between the two presses. The single success toast and the ids 1 and
        // 2 appearing once show that the second press added nothing.
        panel.OnButtonClaimClicked(hints);
        Assert.True(s.StepUntil(() => s.Toasts().Length > 0));
        Assert.Equal([AchievementsPanel.CLAIM_SUCCESS], s.Toasts());
        Assert.Equal([1, 2], s.BonusIds());
        // Reads the list back from local storage, so the claim is known to be saved and not just
        // set in memory.
        Assert.True(GlobalData.LoadLocalAchievement()!.SearchAchievement(HINTS)!.AchievementLevels[0].Claim);
        Assert.Equal(AchievementItemDataSource.FINISHED_TEXT, hints.lbProgress.Value);
        Assert.False(hints.btnClaim.Active);

        // Nothing is left to claim: the error toast, no new pictures.
        panel.OnButtonClaimClicked(hints);
        Assert.True(s.StepUntil(() => s.Toasts().Length > 1));
        Assert.Equal(AchievementsPanel.ERROR_CLAIM, s.Toasts().Last());
        Assert.Equal([1, 2], s.BonusIds());
    }

    /// <summary>
    /// Reward2.json ends in the general claim error and the other four rows in the network error,
    /// among them an empty address and a scheme that cannot be fetched.
    /// </summary>
    [Theory]
    [InlineData("/color_test/Reward2.json", AchievementsPanel.ERROR_CLAIM)]
    [InlineData("/color_test/Reward4.json", AchievementsPanel.ERROR_CLAIM_NETWORK)]
    [InlineData("/color_test/missing.json", AchievementsPanel.ERROR_CLAIM_NETWORK)]
    [InlineData("", AchievementsPanel.ERROR_CLAIM_NETWORK)]
    [InlineData("javascript:alert(1)", AchievementsPanel.ERROR_CLAIM_NETWORK)]
    public void A_failed_claim_says_why_and_leaves_the_level_claimable(string rewardUrl, string toast)
    {
        var (s, panel) = Open(content);
        using var _ = s;
        var level = GlobalData.achievementDataList.SearchAchievement(HINTS)!.AchievementLevels[0];
        // The address is replaced on the loaded level after the cards were built, which works
        // because the claim reads it from that same object when the button is pressed.
        level.RewardUrl = rewardUrl;
        panel.OnButtonClaimClicked(Card(panel, HINTS));
        Assert.True(s.StepUntil(() => s.Toasts().Length > 0));
        Assert.Equal([toast], s.Toasts());
        Assert.False(level.Claim);
        Assert.Empty(s.BonusIds());
        Assert.True(Card(panel, HINTS).btnClaim.Active);
        // The flag marks a claim in progress, so it has to drop after a failure as well as after a
        // success.
        Assert.False(panel.claimRunning);
    }

    [Fact]
    public void A_claim_interrupted_by_quitting_leaves_nothing_claimed_and_a_later_claim_adds_the_reward_once()
    {
        var (s, panel) = Open(content);
        using var _ = s;
        // A delay of two seconds on the reward path keeps the request open, so the shutdown a few
        // frames later falls in the middle of the claim.
        content.Pictures.Server.Faults.Set(Tintabloom.Content.Server.FaultOptions.AlwaysDelay(TimeSpan.FromSeconds(2), "/color_test/"));
        try
        {
            panel.OnButtonClaimClicked(Card(panel, HINTS));
            s.Host.Step(5);
            Assert.True(panel.claimRunning);
            // The second session below takes over this data directory, so anything the interrupted
            // claim had written would show up there.
            s.Host.Shutdown();
        }
        finally
        {
            // The server belongs to the class fixture; a delay left in place would slow the tests
            // that run after this one.
            content.Pictures.Server.Faults.ClearAll();
        }
        Assert.False(File.Exists(s.PathOf("bonus.json")));
        // A missing achievement file counts as not claimed: the null passes through and becomes
        // false.
        Assert.False(GlobalData.LoadLocalAchievement()?.SearchAchievement(HINTS)!.AchievementLevels[0].Claim ?? false);

        // The next run: the level is still claimable, and claiming it adds the reward once.
        using var again = new MenuPartsSession(content, dataDir: s.DataDir);
        LoadFeed();
        var panel2 = new AchievementsPanel();
        again.Host.Screens.Current!.Root.Children.Insert(0, panel2);
        panel2.OnButtonAchievementClicked();
        Assert.True(again.StepUntil(() => panel2.cards.Count > 0));
        panel2.OnButtonClaimClicked(Card(panel2, HINTS));
        Assert.True(again.StepUntil(() => again.Toasts().Length > 0));
        Assert.Equal([1, 2], again.BonusIds());
    }

    [Fact]
    public void The_alert_shows_once_per_unlock_hides_by_itself_and_opens_the_panel_when_tapped()
    {
        using var s = new MenuPartsSession(content);
        LoadFeed();
        // The record of announced unlocks is reached through static methods, so without a reset it
        // could carry over from another test and spoil the count.
        AchievementsMenu.ResetAlerts();
        var panel = new AchievementsPanel();
        var alert = new AchievementUnlockAlert { openPanel = panel.OnButtonAchievementClicked };
        s.Host.Screens.Current!.Root.Children.Insert(0, panel);
        s.Host.Screens.Current!.Root.Children.Insert(1, alert);
        int shows = 0;
        // Asks once for the next unlock to announce and counts only when there is one, so a call
        // with nothing new leaves shows as it was.
        void Check()
        {
            if (AchievementsMenu.NextAlert() is { } next)
            {
                alert.ShowAlertAchievementUnlocked(next.item, next.level);
                shows++;
            }
        }
        Check();
        Assert.True(alert.Active);
        Assert.Equal("Collect 10 hints", alert.lbTitle.Value);
        s.Host.StepSeconds(1);
        Assert.Equal(alert.ShownY, alert.AnchoredPosition.Y, 1);
        // Together with the second above this makes 6.2 seconds since the alert was shown, by
        // which time it must have gone without a tap.
        s.Host.StepSeconds(5.2);
        Assert.False(alert.Active);
        Check();
        Assert.Equal(1, shows);
        // Nor in the next run on this machine.
        Engine.Prefs.PlayerPrefs.Reload();
        Check();
        Assert.Equal(1, shows);

        // A new unlock is announced; a tap stops the auto-hide and opens the panel.
        GlobalData.ProcessItem(new GameData { itemID = 3 }, false, true, false, 0, 0, 0);
        GlobalData.achievementDataList.SearchAchievement(HINTS)!.AchievementLevels[0].Claim = true;
        Check();
        Assert.Equal(2, shows);
        Assert.Equal("Color 1 picture", alert.lbTitle.Value);
        alert.OnAlertAchievementClicked();
        Assert.True(s.StepUntil(() => panel.IsShown && panel.AnchoredPosition.X == 0 && !alert.Active));
        Assert.False(alert.autoHideAlert);

    }
}
