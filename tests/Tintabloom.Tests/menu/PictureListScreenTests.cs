/*
 * Takes one picture through the list, the coloring screen and back, in a headless host that the
 * test steps frame by frame. Index 0 builds the list and index 1 the game, and the tapped cell's
 * record reaches the game through GlobalGameState.pickedItem.
 */
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Menu;
using Tintabloom.Tests.Coloring.ColoringScreen;

namespace Tintabloom.Tests.Menu;

[Collection(PersistentDataCollection.NAME)]
public sealed class PictureListScreenTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>
{
    [Fact]
    public void A_click_on_a_picture_opens_it_on_the_coloring_screen_and_back_returns_to_the_list()
    {
        using var s = new ColoringSession(fixture);
        // The list shows this static catalogue, so it must be set before the screen loads; the two
        // records make cells[1] the one with itemID 2.
        PictureCatalogue.pictures = [fixture.Record(1), fixture.Record(2)];
        var host = new Engine.Hosting.HeadlessHost(540, 960);
        host.Screens.Register(0, () => new PictureListScreen());
        host.Screens.Register(1, () => new GameController());
        host.Screens.Load(0);
        host.Step(3);
        var list = Assert.IsType<PictureListScreen>(host.Screens.Current);
        Assert.Equal(2, list.cells.Count);

        host.Tap(list.cells[1].ScreenRect.Center);
        host.Step(2);

        var screen = Assert.IsType<GameController>(host.Screens.Current);
        Assert.Equal(2, GlobalGameState.pickedItem!.itemID);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!screen.gamePlaying && sw.Elapsed.TotalSeconds < 15) { host.Step(); Thread.Sleep(1); }
        Assert.True(screen.gamePlaying);
        screen.OnButtonBackClicked();
        for (int i = 0; i < 120 && host.Screens.Current == screen; i++) host.Step();
        Assert.IsType<PictureListScreen>(host.Screens.Current);
        host.Shutdown();
    }
}
