/*
 * Runs StartupScreen in a headless host with a preparation delegate that each test supplies: a
 * null result lets start-up go on, while a string or an exception stops it with a message. The
 * tests cover where it goes next (the menu or the asked picture), the Retry dialog and the
 * progress bar. Loading takes real time, so the long waits loop over host.Step under a stopwatch
 * limit, and the asserts after them report a timeout.
 */
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Menu;
using Tintabloom.Tests.Coloring.ColoringScreen;

namespace Tintabloom.Tests.Menu;

[Collection(PersistentDataCollection.NAME)]
public sealed class StartupScreenTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>
{
    private void WriteCatalogue()
    {
        var dir = Path.Combine(fixture.Root, "catalogue", "category");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(fixture.Root, "catalogue", "categories.json"),
            Json.Serialize(new CategoryList { dataList = [new Category { title = "New", categoryID = 1, requestUrl = "/catalogue/category/1.json" }] }));
        // Record 2 comes first, so opening the first entry instead of the asked id 1 would fail
        // the itemID check.
        File.WriteAllText(Path.Combine(dir, "1.json"), Json.Serialize(new GameDataList { dataList = [fixture.Record(2), fixture.Record(1)] }));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    [InlineData(77)]
    public void Start_up_opens_the_menu_or_the_asked_picture(int? asked)
    {
        WriteCatalogue();
        using var s = new ColoringSession(fixture);
        var host = new Engine.Hosting.HeadlessHost(540, 960);
        host.Screens.Register(0, () => new MainMenuController());
        host.Screens.Register(1, () => new GameController());
        host.Screens.Show(() => new StartupScreen((_, _) => Task.FromResult<string?>(null), asked));
        // Id 77 is in no list written above, so it must end on the menu just like null; of the
        // three cases, 1 alone leads to screen index 1.
        bool picture = asked == 1;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (host.Screens.CurrentIndex != (picture ? 1 : 0) && sw.Elapsed.TotalSeconds < 15) { host.Step(); Thread.Sleep(1); }

        if (picture)
        {
            var game = Assert.IsType<GameController>(host.Screens.Current);
            Assert.Equal(1, GlobalGameState.pickedItem!.itemID);
            // Back from a picture opened on the command line leads to the menu, which starts up as on a first start.
            sw.Restart();
            while (!game.gamePlaying && sw.Elapsed.TotalSeconds < 15) { host.Step(); Thread.Sleep(1); }
            Assert.True(game.gamePlaying, "the picture did not open");
            game.OnButtonBackClicked();
            sw.Restart();
            while (host.Screens.Current is not MainMenuController && sw.Elapsed.TotalSeconds < 15) { host.Step(); Thread.Sleep(1); }
            var menu = Assert.IsType<MainMenuController>(host.Screens.Current);
            host.Step(3);
            Assert.Equal(0, GlobalGameState.selectedMenuIndex);
            // After three frames the load may be running, done or already failed, so any of the
            // three states proves that it began.
            Assert.True(menu.isLoadingCatalogue || menu.isReady || menu.failedStep != null, "the menu did not start its catalogue load");
        }
        else Assert.IsType<MainMenuController>(host.Screens.Current);
        host.Shutdown();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_content_build_is_shown_with_Retry_which_prepares_again_and_goes_on(bool throws)
    {
        using var s = new ColoringSession(fixture);
        var host = new Engine.Hosting.HeadlessHost(540, 960);
        host.Screens.Register(0, () => new MainMenuController());
        int calls = 0;
        // Counts attempts: call 1 fails, by throwing when throws is true or else by returning the
        // message, and call 2 returns null. Both failures end in "disk full", which lets the same
        // EndsWith checks serve both cases.
        var start = new StartupScreen((_, _) => ++calls > 1 ? Task.FromResult<string?>(null)
            : throws ? throw new IOException("disk full") : Task.FromResult<string?>("The pictures could not be built: disk full"), null);
        host.Screens.Show(() => start);
        host.Step(5);
        Assert.EndsWith("disk full", start.StatusLine);
        var dialog = Tintabloom.Shell.DialogManager.instance!.errorDialog;
        Assert.Equal(1, dialog.Animator.GetInteger(Tintabloom.Shell.ErrorDialogController.DIALOG_STATE));
        Assert.EndsWith("disk full", dialog.lbMessage.Value);
        Assert.Equal("Retry", dialog.lbAction.Value);

        Tintabloom.Shell.DialogManager.OnButtonRetryClicked();
        host.Step(5);
        // Two calls mean that Retry ran the delegate again rather than skipping straight to the
        // menu.
        Assert.Equal(2, calls);
        Assert.IsType<MainMenuController>(host.Screens.Current);
        host.Shutdown();
    }

    [Fact]
    public void Preparation_progress_fills_the_bar_in_the_players_words()
    {
        using var s = new ColoringSession(fixture);
        var host = new Engine.Hosting.HeadlessHost(540, 960);
        // Left incomplete for now, this keeps the preparation pending so that the reported text
        // and fraction can be read before SetResult ends it.
        var release = new TaskCompletionSource<string?>();
        var start = new StartupScreen((progress, _) =>
        {
            progress.Report(new StartupProgress("Preparing pictures 17 of 210", 17 / 210f));
            return release.Task;
        }, null);
        host.Screens.Show(() => start);
        host.Step(5);
        Assert.Equal("Preparing pictures 17 of 210", start.StatusLine);
        Assert.Equal(17 / 210f, start.BarFraction!.Value, 3);
        release.SetResult("The pictures could not be built: disk full");
        host.Step(5);
        // A failed preparation takes the bar away: the fraction goes from about 0.081 to null.
        Assert.Null(start.BarFraction);
        host.Shutdown();
    }
}
