/*
 * Tests the menu's continue panel, its delete confirmation and the pager that opens them, driven
 * frame by frame on a headless host with real saved files. Machine joins two hosts: a coloring
 * session, which first makes a work on disk through MakeWork, and a menu host from ShowMenu, on
 * which OverlayScreen stands for the menu and screen 1 is the real GameController. MakeWork has to
 * come before ShowMenu, since it shuts the session's host down. The tests then press buttons or
 * call handlers and read the result from the static game state, the stored files and the fill
 * pixels.
 */
using System.Numerics;
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Input;
using Tintabloom.Engine.UI;
using Tintabloom.Menu;
using Tintabloom.Tests.Coloring.ColoringScreen;

namespace Tintabloom.Tests.Menu;

[Collection(PersistentDataCollection.NAME)]
public sealed class ContinuePanelTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>
{
    /// <summary>
    /// A fully transparent pixel. Comparing it with FillAt tells a region that has no fill from one
    /// that does.
    /// </summary>
    private static readonly Color32 Empty = new(0, 0, 0, 0);

    /// <summary>A menu stand-in: the overlay over a pager; a chosen play opens the coloring screen.</summary>
    private sealed class OverlayScreen : Engine.Core.Screen
    {
        public readonly ContinueOverlay overlay = new();
        public readonly SnapPagerController pager = new();
        /// <summary>
        /// Goes up with each PlayRequested event, before the screen load is asked for, so a second
        /// request that got through would show as 2.
        /// </summary>
        public int plays;

        protected override void Start()
        {
            Root.Children.Add(pager);
            Root.Children.Add(overlay);
            overlay.PlayRequested += (_, _) =>
            {
                plays++;
                Screens.Load(1);
            };
            // A picture with a work goes through the overlay, which offers to continue, replay or
            // delete. One without a work has nothing to choose and opens directly.
            pager.PictureOpened += (g, hasWork) =>
            {
                if (hasWork) overlay.Open(g);
                else Screens.Load(1);
            };
            // The event is static and outlives this screen, so Cleanup must take the handler off
            // again; otherwise a later deletion would still call the pager of a screen that has
            // ended.
            WorkDeletion.WorkDeleted += pager.SearchUpdateUI;
        }

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Escape)) overlay.OnEscape();
        }

        protected override void Cleanup() => WorkDeletion.WorkDeleted -= pager.SearchUpdateUI;
    }

    private sealed class Machine : IDisposable
    {
        public readonly ColoringSession session;
        public HeadlessHost host = null!;
        public OverlayScreen screen = null!;

        public Machine(ScreenFixture fixture) => session = new ColoringSession(fixture);

        /// <summary>Colours region 10 of a picture and leaves it, so that it has a work.</summary>
        public void MakeWork(GameData record)
        {
            // The tap on region 10 gives the picture progress to store and Back leaves it. The
            // session's host is then shut down, while the session object stays usable for PathOf.
            session.Open(record);
            session.TapRegion(10);
            session.Back();
            session.Host.Shutdown();
        }

        public OverlayScreen ShowMenu()
        {
            host = new HeadlessHost(540, 960);
            // The factory stores the screen it makes, so the field is filled only once the load
            // has created the screen, and ShowMenu steps two frames before returning it.
            host.Screens.Register(0, () => screen = new OverlayScreen());
            host.Screens.Register(1, () => new GameController());
            host.Screens.Load(0);
            host.Step(2);
            return screen;
        }

        /// <summary>
        /// Steps frames until the condition holds or the real time is up. The condition is tested
        /// before the first step, and once more at the end so that one met on the last frame
        /// counts. The short sleep gives work on other threads time to finish between frames.
        /// </summary>
        public bool StepUntil(Func<bool> condition, double seconds = 15)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (!condition() && sw.Elapsed.TotalSeconds < seconds)
            {
                host.Step();
                Thread.Sleep(1);
            }
            return condition();
        }

        public void Press(Button b)
        {
            // A tap on a hidden or disabled button would simply do nothing, so that case fails
            // here by name instead of in a later assertion.
            Assert.True(b.ActiveInHierarchy && b.IsInteractable, $"{b} cannot be pressed");
            host.Tap(b.LocalToScreen(b.Rect.Center));
        }

        public GameController Playing()
        {
            // A load error ends the wait as well, so a picture that fails to load returns here
            // without using up the 15 seconds.
            Assert.True(StepUntil(() => host.Screens.Current is GameController g && (g.gamePlaying || g.lastLoadError != null)), "the picture did not open");
            return (GameController)host.Screens.Current!;
        }

        public Color32 FillAt(GameController g, int region)
        {
            // Reads the mask texture at the region's centre, well inside it, so the pixel belongs
            // to that region alone.
            var (x, y) = FixturePictures.CentreOf(region);
            return g.originMaskTexture!.GetPixel(x, y);
        }

        public void Dispose()
        {
            // The host is null when the test never showed the menu. An InvalidOperationException
            // from the shutdown is swallowed so that the session is still disposed.
            try { host?.Shutdown(); } catch (InvalidOperationException) { }
            session.Dispose();
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Continue_reopens_the_work_with_its_fills_and_replay_opens_it_blank(int version, bool replay)
    {
        using var m = new Machine(fixture);
        var record = fixture.Record(version);
        m.MakeWork(record);
        var s = m.ShowMenu();
        s.overlay.Open(record);
        // Half a second lets the sheet finish its slide; the buttons are pressed at their place on
        // the screen, so it must be at rest first.
        m.host.StepSeconds(0.5);
        Assert.Equal(s.overlay.panelContinue.OpenPosition, s.overlay.panelContinue.sheet.AnchoredPosition);

        m.Press(replay ? s.overlay.panelContinue.btnReplay : s.overlay.panelContinue.btnContinue);

        var g = m.Playing();
        Assert.Equal(record.itemID, GlobalGameState.pickedItem!.itemID);
        Assert.Equal(replay, GlobalGameState.requestReplay);
        if (replay) Assert.Equal(Empty, m.FillAt(g, 10));
        if (replay) Assert.Empty(g.listFinishedPiece);
        else Assert.NotEqual(Empty, m.FillAt(g, 10));
        Assert.True(File.Exists(m.session.PathOf(GameData.GetFinishedPieceUrl(record.itemID))), "replay keeps the stored progress until the screen saves over it");
    }

    [Fact]
    public void A_second_press_while_the_screen_changes_is_ignored_and_the_panel_acts_on_the_record_it_was_opened_for()
    {
        using var m = new Machine(fixture);
        m.MakeWork(fixture.Record(1));
        var s = m.ShowMenu();
        s.overlay.Open(fixture.Record(1));
        // Puts another record in the shared state after the panel was opened for picture 1. The
        // last assertion expects 1 again, so the panel must write back the record it holds.
        GlobalGameState.pickedItem = fixture.Record(2);
        m.host.StepSeconds(0.5);
        var panel = s.overlay.panelContinue;
        // Calls the handlers directly, without a frame between them, as quick presses would. The
        // first one wins: one play is counted, and the replay flag stays false despite the second
        // call.
        panel.OnButtonContinueClicked();
        panel.OnButtonReplayClicked();
        panel.OnButtonContinueClicked();
        Assert.Equal(1, s.plays);
        Assert.False(GlobalGameState.requestReplay);
        Assert.Equal(1, GlobalGameState.pickedItem!.itemID);
    }

    [Fact]
    public void The_panel_moves_between_fixed_positions_whatever_it_is_doing()
    {
        using var m = new Machine(fixture);
        var s = m.ShowMenu();
        var panel = s.overlay.panelContinue;
        // Three frames of opening and two of closing cut each slide short. If positions were
        // worked out from where the sheet happens to be, the error would add up over the four
        // rounds and the final positions would differ.
        for (int i = 0; i < 4; i++)
        {
            panel.OnGameItemSelected(fixture.Record(1), null);
            m.host.Step(3);
            panel.OnCancel();
            m.host.Step(2);
        }
        panel.OnGameItemSelected(fixture.Record(1), null);
        m.host.StepSeconds(0.6);
        Assert.Equal(panel.OpenPosition, panel.sheet.AnchoredPosition);
        panel.OnCancel();
        m.host.StepSeconds(0.6);
        Assert.Equal(panel.ClosedPosition, panel.sheet.AnchoredPosition);
        Assert.False(panel.sheet.Active || panel.IsPanelContinueVisible());
        // Once the panel is closed, its handler must not start a play, even when called directly.
        panel.OnButtonContinueClicked();
        Assert.Equal(0, s.plays);
    }

    [Fact]
    public void Esc_closes_the_confirmation_then_the_panel_and_cancel_deletes_nothing()
    {
        using var m = new Machine(fixture);
        m.MakeWork(fixture.Record(1));
        var s = m.ShowMenu();
        s.overlay.Open(fixture.Record(1));
        m.host.StepSeconds(0.5);
        m.Press(s.overlay.panelContinue.btnDelete);
        m.host.StepSeconds(0.5);
        Assert.True(s.overlay.panelConfirmDelete.IsShown);
        // The confirmation takes the panel's place while the overlay itself stays up, so Escape
        // has the confirmation to close first.
        Assert.False(s.overlay.panelContinue.IsPanelContinueVisible());

        m.host.Input.InjectKeyDown(Key.Escape);
        m.host.Step();
        // The key has to be released, or the Escape injected further down would not count as a new
        // press.
        m.host.Input.InjectKeyUp(Key.Escape);
        m.host.Step();
        Assert.False(s.overlay.IsShown);
        Assert.True(File.Exists(m.session.PathOf(GameData.GetFinishedPieceUrl(1))));

        s.overlay.Open(fixture.Record(1));
        m.host.StepSeconds(0.5);
        m.host.Input.InjectKeyDown(Key.Escape);
        m.host.Step();
        Assert.False(s.overlay.panelContinue.IsPanelContinueVisible());
        Assert.Single(GlobalData.myArtDataList.dataList);
    }

    [Fact]
    public void Delete_from_the_pager_removes_the_files_the_work_and_its_finished_mark_and_the_card_shows_the_plain_picture()
    {
        using var m = new Machine(fixture);
        var record = fixture.Record(1);
        m.MakeWork(record);
        // Marks the work as finished and stores it in both lists, so that the deletion has a
        // finished mark to remove as well as files.
        record.isFinished = true;
        GlobalData.CacheNewMyArt(record);
        GlobalData.CacheNewGame(record);
        var s = m.ShowMenu();
        // The active range, 1 to 99999999, takes in any date written as a yyyymmdd number, so the
        // page shows on whatever day the test runs.
        s.pager.PreparePages([new PageItem { ItemID = 1, ItemKind = PageItem.PAGE_ITEM_KIND_GAME_DATA, ThumbUrl = record.thumbUrl, PieceUrl = record.pieceUrl, ActiveFrom = 1, ActiveEnd = 99999999 }]);
        Assert.True(m.StepUntil(() => s.pager.pageItems[0].imageSettled));
        // Kept to recognise the change later: imageSettled is already true for this texture, so
        // that flag alone could not show that the card has loaded another one.
        var workThumb = s.pager.pageItems[0].imageThumb.Texture;

        m.Press(s.pager.pageItems[0]);
        m.host.StepSeconds(0.5);
        Assert.True(s.overlay.panelContinue.IsPanelContinueVisible());
        Assert.Equal(1, s.overlay.panelContinue.selectedItem!.itemID);
        m.Press(s.overlay.panelContinue.btnDelete);
        m.host.StepSeconds(0.5);
        Assert.True(s.overlay.panelConfirmDelete.IsShown);
        m.Press(s.overlay.panelConfirmDelete.btnGo);

        Assert.False(File.Exists(m.session.PathOf(GameData.GetFinishedPieceUrl(1))));
        Assert.Empty(GlobalData.myArtDataList.dataList);
        Assert.False(GlobalData.IsGameFinished(1));
        // Reads the list back from disk, because the deletion must reach the stored file and not
        // just the list in memory.
        Assert.Empty(GlobalData.ReadLocal<GameDataList>(GlobalData.MY_ART_FILE)!.dataList);
        Assert.True(m.StepUntil(() => s.pager.pageItems[0].imageSettled && s.pager.pageItems[0].imageThumb.Texture != workThumb));
        // The card fetched the plain picture again and cached it under the thumbnail name.
        Assert.True(File.Exists(m.session.PathOf(GameData.GetThumbUrl(1))));
        m.host.StepSeconds(0.5);
        Assert.False(s.overlay.IsShown);
    }
}
