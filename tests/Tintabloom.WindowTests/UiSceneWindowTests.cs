/*
 * Shows the UI scene in a real window and feeds it injected touches, to check that a click is
 * counted and repaints the swatch, and that a drag is not taken for a click. Touches are queued on
 * the host's input and take effect in the next frame, so frames run between down, move and up.
 * Rectangles are read from the scene only after its first frames.
 */
using System.Numerics;
using Tintabloom.Engine.Dev;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;

namespace Tintabloom.WindowTests;

[Collection("window")]
public sealed class UiSceneWindowTests
{
    [Fact]
    public void A_click_on_the_button_in_a_real_window_changes_the_swatch_on_screen()
    {
        Display.Require();
        using var host = new RaylibHost { MouseEnabled = false };
        var scene = new UiScene();
        host.Screens.Show(() => scene);
        host.Frames(5);
        Assert.Equal(540, host.ScreenInfo.Width);
        Assert.Equal(960, host.ScreenInfo.Height);

        var before = Display.ShotPath("ui-before");
        host.Screenshot(before);
        var px = Display.Load(before);
        var swatch = scene.Swatch.ScreenRect;
        var button = scene.ClickButton.ScreenRect;
        Display.Near(UiScene.SwatchBefore, px((int)swatch.Center.X, (int)swatch.Center.Y), where: "swatch before the click");
        Display.Near(Color.white, px(5, 5), where: "background");
        Display.Near(new Color(0.98f, 0.42f, 0.52f), px((int)button.X + 40, (int)button.Center.Y), where: "button face");

        // Press and release in different frames, as a real click does.
        var at = button.Center;
        // Injected before the frame that handles it; the button already reports the press after
        // that one frame.
        host.Input.InjectTouchDown(0, at);
        host.Frame();
        Assert.True(scene.ClickButton.IsPressed);
        host.Frames(3);
        host.Input.InjectTouchUp(0);
        // Leaves time for the click to be handled and the swatch to be repainted before the second
        // screenshot.
        host.Frames(30);
        Assert.Equal(1, scene.Clicks);

        var after = Display.ShotPath("ui-after");
        host.Screenshot(after);
        px = Display.Load(after);
        Display.Near(UiScene.SwatchAfter, px((int)swatch.Center.X, (int)swatch.Center.Y), where: "swatch after the click");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_drag_across_the_button_is_not_a_click()
    {
        Display.Require();
        using var host = new RaylibHost { MouseEnabled = false };
        var scene = new UiScene();
        host.Screens.Show(() => scene);
        host.Frames(3);
        var at = scene.ClickButton.ScreenRect.Center;
        host.Input.InjectTouchDown(0, at);
        host.Frame();
        host.Input.InjectTouchMove(0, at + new Vector2(40, 0));
        host.Frame();
        // Returns to the exact starting point, so the release is over the button and only the 40
        // units travelled in between tell this from a click.
        host.Input.InjectTouchMove(0, at);
        host.Frame();
        host.Input.InjectTouchUp(0);
        host.Frames(3);
        Assert.Equal(0, scene.Clicks);
    }
}
