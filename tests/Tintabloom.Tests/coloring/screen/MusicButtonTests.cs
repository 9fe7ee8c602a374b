using Tintabloom.Data;
using Tintabloom.Media;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

[Collection(PersistentDataCollection.NAME)]
public sealed class MusicButtonTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>
{
    [Fact]
    public void The_music_button_opens_the_dialog_and_touches_come_back_after_it_closes()
    {
        using var s = new ColoringSession(fixture);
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
        }
        finally
        {
            GlobalData.musicDataList = null;
        }
    }
}
