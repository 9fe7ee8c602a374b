/*
 * Tests the banner pager together with TopPages, which picks the pages for a given day and turns a
 * page into a picture record. The TopPages tests are direct calls; the pager tests begin with
 * Show, which sets up a session, a recording launcher and a headless host, and then send touches,
 * keys, wheel turns or page requests. A snap runs over several frames, so a test steps the host
 * until m_CenterProgress is false before it reads positions. At rest StripX equals -centerX, the
 * relation most layout checks rest on. Dispose puts the static launcher back and ends the host
 * before the session.
 */
using System.Globalization;
using System.Numerics;
using Tintabloom.Data;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Input;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Platform;
using Tintabloom.Menu;
using Tintabloom.Tests.Coloring.ColoringScreen;

namespace Tintabloom.Tests.Menu;

/// <summary>
/// Persistent data and UrlOpener.Launcher are static, so the class joins the shared collection:
/// xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class PagerTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>, IDisposable
{
    /// <summary>
    /// Passed to TopPages in place of the clock, so results do not change with the day of the run.
    /// As a page bound it reads 20240315.
    /// </summary>
    private static readonly DateTime TODAY = new(2024, 3, 15, 9, 30, 0);

    private sealed class PagerScreen : Engine.Core.Screen
    {
        public readonly SnapPagerController pager = new() { AnchoredPosition = new Vector2(0, 200) };

        protected override void Start() => Root.Children.Add(pager);
    }

    private readonly List<(string program, string[] args)> opened = new();
    /// <summary>
    /// Read when xUnit creates the instance for a test, before Show replaces the static launcher,
    /// so Dispose can restore it.
    /// </summary>
    private readonly IProcessLauncher launcher = UrlOpener.Launcher;
    /// <summary>
    /// Stays null in tests that only call TopPages, hence the null checks in Dispose.
    /// </summary>
    private HeadlessHost host = null!;
    private ColoringSession session = null!;

    private sealed class RecordingLauncher(List<(string, string[])> log) : IProcessLauncher
    {
        public bool Launch(string program, params string[] arguments)
        {
            // Logs the call and reports success, so no browser starts and the opener takes the
            // address as opened.
            log.Add((program, arguments));
            return true;
        }
    }

    /// <summary>A 1080-wide window, so that window pixels and pager units are the same.</summary>
    private PagerScreen Show(params PageItem[] pages)
    {
        session = new ColoringSession(fixture);
        UrlOpener.Launcher = new RecordingLauncher(opened);
        host = new HeadlessHost(1080, 1920);
        var screen = host.Show(new PagerScreen());
        host.Step();
        // Cards keep the order of the arguments, which is why tests address pageItems by the place
        // of the page they passed.
        screen.pager.PreparePages(pages.ToList());
        host.Step();
        return screen;
    }

    /// <summary>
    /// For work that depends on loading as well as frames: it sleeps a little between steps and
    /// gives up after 15 seconds of real time. The condition is evaluated once more at the end, so
    /// a timeout returns false unless it has just come true.
    /// </summary>
    private bool StepUntil(Func<bool> condition)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && sw.Elapsed.TotalSeconds < 15)
        {
            host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    public void Dispose()
    {
        UrlOpener.Launcher = launcher;
        // The host goes first, since its screen may still use the session's data. Either can be
        // null when a test did not call Show.
        host?.Shutdown();
        session?.Dispose();
    }

    private static PageItem Link(int id) => new() { ItemID = id, Title = $"Link {id}", ItemKind = PageItem.PAGE_ITEM_KIND_OPEN_URL, RequestUrl = "https://example.org/news", ActiveFrom = 20240101, ActiveEnd = 20241231 };

    /// <summary>
    /// Carries over the record's addresses and version but no date parts or finished mark, so
    /// RecordFor has only these to work from when it knows no record.
    /// </summary>
    private PageItem PicturePage(GameData g) => new()
    {
        ItemID = g.itemID,
        Title = g.title,
        ItemKind = PageItem.PAGE_ITEM_KIND_GAME_DATA,
        ThumbUrl = g.thumbUrl,
        ImageUrl = g.imageUrl,
        MapUrl = g.mapUrl,
        PieceUrl = g.pieceUrl,
        Version = g.version,
        OriginUrl = g.originUrl,
        ActiveFrom = 20240101,
        ActiveEnd = 20241231,
    };

    /// <summary>
    /// Bounds are whole days written as year, month, day digits; the defaults cover all of 2024 and
    /// so include TODAY.
    /// </summary>
    private static PageItem Page(int id, int from = 20240101, int end = 20241231) => new() { ItemID = id, ItemKind = 7, ActiveFrom = from, ActiveEnd = end };

    /// <summary>
    /// The id is the date in digits: 2024, 3, 15 gives 20240000 + 300 + 15 = 20240315, which the
    /// daily card then takes as its own id.
    /// </summary>
    private static GameData DailyPicture(int y, int m, int d, string? title) => new() { itemID = y * 10000 + m * 100 + d, year = y, month = m, day = d, title = title, version = 2, originUrl = "/o.png", pieceUrl = "/p", thumbUrl = "/t" };

    /// <summary>
    /// A header's id has six digits, 202403 for March 2024, so it cannot equal a daily picture's
    /// eight-digit id.
    /// </summary>
    private static GameData MonthHeader(int y, int m) => new() { itemID = y * 100 + m, itemKind = GameData.ITEM_KIND_MONTH, year = y, month = m };

    [Fact]
    public void Top_pages_keep_those_active_today_behind_a_card_for_todays_daily_picture()
    {
        // Page 1 is active on this one day, which shows that both bounds are inclusive. Page 2
        // ended the day before and page 3 starts the day after, so both drop out.
        var pages = new PageItemDataList { pages = [Page(1, 20240315, 20240315), Page(2, 20240301, 20240314), Page(3, 20240316, 20240320), Page(4)] };
        var daily = new GameDataList { dataList = [MonthHeader(2024, 3), DailyPicture(2024, 3, 15, ""), DailyPicture(2024, 3, 14, "Owl")] };

        // The list is changed in place. The invariant culture fixes the month name, so the card
        // reads "March" on any machine.
        TopPages.ProcessTopPages(pages, daily, TODAY, CultureInfo.InvariantCulture);

        Assert.Equal([20240315, 1, 4], pages.pages.Select(p => p.ItemID));
        var card = pages.pages[0];
        Assert.Equal(("15\nMarch", "Color daily image now!", "PLAY", PageItem.PAGE_ITEM_KIND_GAME_DATA), (card.Title, card.SubTitle, card.Action, card.ItemKind));
        Assert.Equal((20240315, 20240315, 2, "/o.png"), (card.ActiveFrom, card.ActiveEnd, card.Version, card.OriginUrl));
    }

    [Fact]
    public void Long_titles_and_subtitles_are_cut_to_fit_above_the_action()
    {
        var longPage = Page(1);
        (longPage.Title, longPage.SubTitle, longPage.Action) = ("A very long banner title that needs more lines than the card has", string.Concat(Enumerable.Repeat("Lots of words about a page ", 8)), "OPEN");
        var shortPage = Page(2);
        (shortPage.Title, shortPage.SubTitle) = ("24\nMarch", "Color daily image now!");
        var p = Show(longPage, shortPage).pager;
        var (cut, kept) = (p.pageItems[0], p.pageItems[1]);
        Assert.EndsWith("\u2026", cut.lbTitle.Value);
        Assert.EndsWith("\u2026", cut.lbSubTitle.Value);
        // The lower bound of 1 rules out a text that was cut down to nothing.
        Assert.InRange(cut.lbTitle.Layout.Size.Y, 1, UIPageItem.TITLE_HEIGHT);
        Assert.InRange(cut.lbSubTitle.Layout.Size.Y, 1, UIPageItem.SUBTITLE_HEIGHT);
        var pill = cut.Find("action")!;
        // Uses the height of the laid-out text, not of its box, to find where the last line ends.
        // Adding units to pixels works because the window is 1080 wide.
        Assert.True(cut.lbSubTitle.ScreenRect.Y + cut.lbSubTitle.Layout.Size.Y <= pill.ScreenRect.Y, "the subtitle runs into the action");
        // Text that already fits must come through unchanged, including its line break.
        Assert.Equal(("24\nMarch", "Color daily image now!"), (kept.lbTitle.Value, kept.lbSubTitle.Value));
    }

    [Fact]
    public void No_daily_card_is_added_when_the_first_daily_picture_is_not_todays()
    {
        var pages = new PageItemDataList { pages = [Page(4)] };
        // Today's picture is present but second. Only the first daily picture after the month
        // header is considered, so no card is made.
        var daily = new GameDataList { dataList = [MonthHeader(2024, 3), DailyPicture(2024, 3, 14, "Owl"), DailyPicture(2024, 3, 15, "Fox")] };
        TopPages.ProcessTopPages(pages, daily, TODAY);
        Assert.Equal([4], pages.pages.Select(p => p.ItemID));
    }

    [Fact]
    public void The_daily_card_and_picture_pages_open_a_full_record_and_reuse_a_known_one()
    {
        // Show is not called here, so the test makes its own session for the cached records that
        // RecordFor looks up.
        using var _ = new ColoringSession(fixture);
        var daily = new GameDataList { dataList = [DailyPicture(2024, 3, 15, "Fox")] };
        var pages = new PageItemDataList();
        TopPages.ProcessTopPages(pages, daily, TODAY);
        var fromDaily = TopPages.RecordFor(pages.pages[0]);
        Assert.Equal((20240315, 2, "/o.png", "Fox", (2024, 3, 15)), (fromDaily.itemID, fromDaily.version, fromDaily.originUrl, fromDaily.title, (fromDaily.year, fromDaily.month, fromDaily.day)));
        // The record is a separate object, so changing it while colouring leaves the daily list's
        // entry alone.
        Assert.NotSame(daily.dataList[0], fromDaily);

        // A version-2 picture page without a known record gets its version and origin from the page.
        var v2 = TopPages.RecordFor(PicturePage(fixture.Record(2)));
        Assert.Equal((2, fixture.Version2.originUrl), (v2.version, v2.originUrl));

        // A work in My Arts is reopened as it is stored, with its finished mark.
        var work = fixture.Record(1);
        work.title = "My fixture";
        work.isFinished = true;
        GlobalData.CacheNewMyArt(work);
        GlobalData.CacheNewGame(work);
        // This page has nothing but an id and a kind, so the title, the finished mark and the
        // piece address can only come from the stored record.
        var reused = TopPages.RecordFor(new PageItem { ItemID = 1, ItemKind = PageItem.PAGE_ITEM_KIND_GAME_DATA });
        Assert.Equal(("My fixture", true, fixture.Version1.pieceUrl), (reused.title, reused.isFinished, reused.pieceUrl));
    }

    [Fact]
    public void Advancing_twice_from_the_first_of_three_cards_centres_the_third_with_the_first_to_its_right()
    {
        var s = Show(Page(1), Page(2), Page(3));
        var p = s.pager;
        // The ring is closed from the start: the last card waits one step to the left of the
        // first.
        Assert.Equal(-SnapPagerController.CARD_STEP, p.pageItems[2].AnchoredPosition.X);

        // -1 moves the strip left and centres the next card, raising centerIndex by one; 1 goes
        // back.
        p.AsyncCenterPage(-1);
        host.RunUntil(() => !p.m_CenterProgress);
        p.AsyncCenterPage(-1);
        host.RunUntil(() => !p.m_CenterProgress);

        Assert.Equal(2, p.centerIndex);
        Assert.Equal(-p.centerX, p.StripX);
        // The first card began to the right of the third and must do so again now, although the
        // strip has moved two steps: cards are moved round the ring as it turns.
        Assert.Equal(p.pageItems[2].AnchoredPosition.X + SnapPagerController.CARD_STEP, p.pageItems[0].AnchoredPosition.X);
        Assert.Equal(p.pageItems[2].AnchoredPosition.X - SnapPagerController.CARD_STEP, p.pageItems[1].AnchoredPosition.X);
        Assert.Equal([false, false, true], p.pageIndicators.Select(d => d.Color == p.activeColor));

        p.AsyncCenterPage(1);
        host.RunUntil(() => !p.m_CenterProgress);
        Assert.Equal(1, p.centerIndex);
        // The % operator would give -1 for -7 and 3, so Wrap has to bring negative values back
        // into 0 to 2.
        Assert.InRange(p.Wrap(-7), 0, 2);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Around_the_ring_the_centred_card_always_has_a_neighbour_on_each_side(int count)
    {
        var p = Show(Enumerable.Range(1, count).Select(i => Page(i)).ToArray()).pager;
        // Six advances take even the six-card ring all the way round, seven steps back pass the
        // starting card, and the last one reverses again. The sum is zero, so each ring ends on
        // its first card.
        foreach (var direction in new[] { -1, -1, -1, -1, -1, -1, 1, 1, 1, 1, 1, 1, 1, -1 })
        {
            p.AsyncCenterPage(direction);
            host.RunUntil(() => !p.m_CenterProgress);
            float centre = p.CenterCard!.AnchoredPosition.X;
            Assert.Equal(-p.StripX, centre);
            Assert.Equal(p.centerX, centre);
            var xs = p.pageItems.Select(c => c.AnchoredPosition.X).ToList();
            // Two cards take turns on either side; from three on, the ring keeps both sides filled.
            if (count == 2) continue;
            Assert.Contains(centre + SnapPagerController.CARD_STEP, xs);
            Assert.Contains(centre - SnapPagerController.CARD_STEP, xs);
            // From five on, two on each side, so a wide window shows no empty end; every card has a place of its own.
            if (count >= 5) Assert.Contains(centre - 2 * SnapPagerController.CARD_STEP, xs);
            if (count >= 5) Assert.Contains(centre + 2 * SnapPagerController.CARD_STEP, xs);
            // No two cards may share a place, or one would hide the other and leave a gap
            // elsewhere.
            Assert.Equal(count, xs.Distinct().Count());
            // Drawn, not culled: the centred card lies inside the pager.
            Assert.True(p.ScreenRect.Intersect(p.CenterCard.ScreenRect).Width > 0);
        }
    }

    [Fact]
    public void The_pager_advances_after_an_idle_while_and_not_while_suspended()
    {
        var p = Show(Page(1), Page(2)).pager;
        // Shortens the wait to 1 second: 0.9 s must not advance the pager, and 0.4 s more takes it
        // past the delay.
        p.timeDelayAfterCenter = 1;
        host.StepSeconds(0.9);
        Assert.Equal(0, p.centerIndex);
        host.StepSeconds(0.4);
        Assert.True(host.RunUntil(() => p.centerIndex == 1 && !p.m_CenterProgress));
        Assert.Equal(p.pageItems[1].AnchoredPosition.X, -p.StripX);

        // Three seconds is several delays, so an unchanged index shows that suspending holds the
        // timer back.
        p.SuspendLayout();
        host.StepSeconds(3);
        Assert.Equal(1, p.centerIndex);
        p.ResumeLayout();
        // 1.3 s covers a full delay even if counting starts afresh on resuming. From the second of
        // two cards the advance wraps to index 0.
        host.StepSeconds(1.3);
        Assert.True(host.RunUntil(() => p.centerIndex == 0 && !p.m_CenterProgress));
        Assert.Equal(p.pageItems[0].AnchoredPosition.X, -p.StripX);
    }

    /// <summary>Drags from the centre until the strip stands <paramref name="offset"/> from it, then releases.</summary>
    private void DragBy(SnapPagerController p, float offset)
    {
        var at = p.LocalToScreen(Vector2.Zero) + new Vector2(0, 200);
        host.Input.InjectTouchDown(0, at);
        host.Step();
        // A first short move gets the drag going. How far the strip follows it is not assumed but
        // measured for the next move.
        at += new Vector2(-40, 0);
        host.Input.InjectTouchMove(0, at);
        host.Step();
        // Moves by what is still missing. If the strip had followed by 30 to the left and offset
        // is 391, the finger goes another 361 left and the strip stands at -391.
        at += new Vector2(-(offset + (p.StripX + p.centerX)), 0);
        host.Input.InjectTouchMove(0, at);
        host.Step();
        // Checks the set-up itself: a strip that is off by a unit would make the cases around 390
        // meaningless.
        Assert.Equal(-offset, p.StripX + p.centerX, 3);
        host.Input.InjectTouchUp(0);
        host.Step();
        host.RunUntil(() => !p.m_CenterProgress);
    }

    /// <summary>
    /// Exactly 390 falls back to the same card and 391 goes on to the next. A drag of 391 the other
    /// way from the first card wraps to index 2.
    /// </summary>
    [Theory]
    [InlineData(391, 1)]
    [InlineData(390, 0)]
    [InlineData(-391, 2)]
    public void A_drag_released_past_390_units_changes_the_card(float offset, int centre)
    {
        var p = Show(Page(1), Page(2), Page(3)).pager;
        DragBy(p, offset);
        Assert.Equal(centre, p.centerIndex);
        Assert.Equal(-p.centerX, p.StripX);
    }

    [Fact]
    public void A_single_card_stays_centred_and_drags_only_recentre_it()
    {
        var p = Show(Page(1)).pager;
        Assert.Equal(0, p.pageItems[0].AnchoredPosition.X);
        // 500 is well past the 390 limit, yet with one card there is nothing to change to; ten
        // idle seconds must not move it either.
        DragBy(p, 500);
        host.StepSeconds(10);
        Assert.Equal((0, 0f, 0f), (p.centerIndex, p.StripX, p.pageItems[0].AnchoredPosition.X));
    }

    [Fact]
    public void Drags_are_ignored_while_a_snap_runs_and_without_cards()
    {
        var p = Show(Page(1), Page(2), Page(3)).pager;
        p.frameCount = 10;
        p.AsyncCenterPage(-1);
        host.Step();
        // The touch lands while the snap is still running. Its 300-unit move must neither start a
        // drag nor disturb the snap, which still ends on index 1.
        var at = p.LocalToScreen(Vector2.Zero);
        host.Input.InjectTouchDown(0, at);
        host.Step();
        host.Input.InjectTouchMove(0, at + new Vector2(-300, 0));
        host.Step();
        Assert.False(p.m_Dragging);
        host.Input.InjectTouchUp(0);
        host.RunUntil(() => !p.m_CenterProgress);
        Assert.Equal(1, p.centerIndex);
        Assert.Equal(-p.centerX, p.StripX);

        // With the cards gone, both a page request and a drag must be refused, leaving neither
        // flag set.
        p.Clean();
        p.AsyncCenterPage(-1);
        host.Input.InjectTouchDown(0, at);
        host.Step();
        host.Input.InjectTouchMove(0, at + new Vector2(-300, 0));
        host.Step();
        Assert.False(p.m_Dragging || p.m_CenterProgress);
        host.Input.InjectTouchUp(0);
        host.Step();
    }

    /// <summary>
    /// The count is duration divided by frame time, rounded and then held between 1 and 30: 0.1 /
    /// 0.5 = 0.2 rounds to 0 and is raised to 1, while 0.1 / 0.00001 is about 10000 and is cut to
    /// 30.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f / 60, 6)]
    [InlineData(0.625f, 0.25f, 2)]   // 2.5 frames: halves go to the even neighbour
    [InlineData(0.1f, 0.5f, 1)]      // a long first frame still moves the strip
    [InlineData(0.1f, 0f, 6)]        // no measured frame: a 60 Hz frame is assumed
    [InlineData(0.1f, 0.00001f, 30)] // a tiny frame time is capped
    public void A_snap_takes_at_least_one_frame_and_at_most_the_cap(float duration, float frame, int frames) =>
        Assert.Equal(frames, SnapPagerController.SnapFrames(duration, frame));

    [Fact]
    public void Arrow_keys_over_the_pager_and_a_sideways_wheel_page()
    {
        var p = Show(Page(1), Page(2), Page(3)).pager;
        // Arrow keys count only while the pointer is over the pager, so it is placed there first.
        host.Input.InjectPointer(p.LocalToScreen(Vector2.Zero));
        host.Input.InjectKeyDown(Key.Right);
        // A frame must pass between key down and key up for the pager to see the press.
        host.Step();
        host.Input.InjectKeyUp(Key.Right);
        host.RunUntil(() => !p.m_CenterProgress);
        Assert.Equal(1, p.centerIndex);

        host.Input.InjectWheel(0, -1);
        host.Step();
        host.RunUntil(() => !p.m_CenterProgress);
        Assert.Equal(0, p.centerIndex);

        // Near the window's bottom left corner the pointer is off the pager, so the same key must
        // do nothing. The 20 frames give an unwanted snap time to show.
        host.Input.InjectPointer(new Vector2(5, 1900));
        host.Input.InjectKeyDown(Key.Right);
        host.Step();
        host.Input.InjectKeyUp(Key.Right);
        host.Step(20);
        Assert.Equal(0, p.centerIndex);
    }

    [Fact]
    public void Each_kind_of_card_opens_its_own_way_and_only_picture_cards_cache_their_picture()
    {
        var link = Link(990_000);
        // The link card gets a real thumbnail to load, so its missing cache file at the end is due
        // to its kind and not to a lack of a picture.
        link.ThumbUrl = fixture.Version1.thumbUrl;
        var fresh = PicturePage(fixture.Record(2));
        var worked = PicturePage(fixture.Record(1));
        var p = Show(link, fresh, worked).pager;
        // A stored finished-pieces file marks picture 1 as having work, which is why its card
        // reports true and picture 2 reports false.
        File.WriteAllText(PersistentData.PathOf(GameData.GetFinishedPieceUrl(1)), "10");
        var pictures = new List<(GameData, bool)>();
        p.PictureOpened += (g, hasWork) => pictures.Add((g, hasWork));
        Assert.True(StepUntil(() => p.pageItems.All(c => c.imageSettled)));

        p.pageItems[0].Click();
        p.pageItems[1].Click();
        // Checked before the third click, because these are global values which that click can
        // replace.
        Assert.Equal(2, GlobalGameState.pickedItem!.itemID);
        Assert.Equal(0, GlobalGameState.selectedGameItemIndex);
        p.pageItems[2].Click();

        // Single holds only if exactly one address was opened, so the two picture cards launched
        // nothing.
        Assert.Equal("https://example.org/news", opened.Single().args.Single());
        Assert.Equal([(2, false), (1, true)], pictures.Select(x => (x.Item1.itemID, x.Item2)));
        Assert.Equal(2, pictures[0].Item1.version);
        Assert.True(p.pageItems.All(c => c.imageThumb.Texture != null));
        Assert.True(File.Exists(PersistentData.PathOf(GameData.GetThumbUrl(2))));
        // All three cards show an image, but the link's must not be kept on disk under its id.
        Assert.False(File.Exists(PersistentData.PathOf(GameData.GetThumbUrl(990_000))));
    }
}
