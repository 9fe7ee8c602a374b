/*
 * Checks that the music dialog takes touches away from the picture while it is open and gives them
 * back however it is closed. One session opens the dialog twice, closing it first by its button
 * and then by Esc, and the picture must still be in play at the end.
 */
using Tintabloom.Data;
using Tintabloom.Media;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

[Collection(PersistentDataCollection.NAME)]
public sealed class MusicButtonTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>
{
    [Fact]
    public void The_music_button_opens_the_dialog_and_touches_come_back_after_it_closes_by_button_or_esc()
    {
        using var s = new ColoringSession(fixture);
        // The list is static state shared with other tests, so the finally block clears it even
        // when an assertion fails.
        GlobalData.musicDataList = new MusicItemDataList { dataList = [new MusicItem { id = "default_bg", title = "Tintabloom" }] };
        try
        {
            var screen = s.Open(fixture.Record(1));
            screen.buttonMusic.Click();
            var dialog = DialogManager.instance!.Children.OfType<DialogMusicSelectionController>().Single();
            Assert.True(s.StepUntil(() => dialog._initialized));
            Assert.False(screen.uiZoomImage.enableTouchListener);
            Assert.Equal("default_bg", Assert.Single(dialog.musicSelectItemList).itemID);

            dialog.btnClose.Click();
            Assert.True(s.StepUntil(() => dialog.IsDestroyed && screen.uiZoomImage.enableTouchListener));

            // Esc closes the dialog the same way and leaves the picture open.
            screen.buttonMusic.Click();
            // The first dialog may still be among the children after it is destroyed, so it is
            // filtered out; Single would throw on two.
            dialog = DialogManager.instance!.Children.OfType<DialogMusicSelectionController>().Single(d => !d.IsDestroyed);
            Assert.True(s.StepUntil(() => dialog._initialized));
            s.Host.StepSeconds(0.3);
            s.Host.Input.InjectKeyDown(Engine.Input.Key.Escape);
            s.Host.Step();
            s.Host.Input.InjectKeyUp(Engine.Input.Key.Escape);
            Assert.True(s.StepUntil(() => dialog.IsDestroyed && screen.uiZoomImage.enableTouchListener));
            // Gives an Esc that also reached the screen time to close it before the checks below.
            s.Host.StepSeconds(1);
            Assert.Same(screen, s.Host.Screens.Current);
            Assert.True(screen.gamePlaying);
        }
        finally
        {
            GlobalData.musicDataList = null;
        }
    }
}
