using Tintabloom.Engine.Dev;
using Tintabloom.Engine.Hosting;

namespace Tintabloom.WindowTests;

[Collection("window")]
public sealed class ReopenWindowTests
{
    [Fact]
    public void Windows_closed_and_opened_back_to_back_all_open_and_draw()
    {
        Display.Require();
        // Closing a window right before the next opens is when the display server used to be caught resetting.
        for (int i = 0; i < 6; i++)
        {
            using var host = new RaylibHost { MouseEnabled = false };
            var scene = new UiScene();
            host.Screens.Show(() => scene);
            host.Frames(2);
            Assert.True(host.IsOpen, $"window {i + 1} did not open");
            Assert.Equal(540, host.ScreenInfo.Width);
            Assert.Empty(host.Errors);
        }
    }
}
