/*
 * Opens a real window, raises the error dialog through the static DialogManager call and compares
 * screenshot pixels with the theme's colours. The scene is shown and run for a few frames before
 * that call, and the dialog is then reached through scene.Dialogs. Sample points come from the
 * layout's own rectangles, so they follow the card if it moves.
 */
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Shell;

namespace Tintabloom.WindowTests;

[Collection("window")]
public sealed class ErrorDialogWindowTests
{
    [Fact]
    public void Error_dialog_shows_a_white_card_with_an_accent_button_over_the_dimmed_screen()
    {
        Display.Require();
        using var host = new RaylibHost { MouseEnabled = false };
        var scene = new DialogsScene();
        host.Screens.Show(() => scene);
        host.Frames(3);
        DialogManager.ShowErrorDialog("Oops... LOAD GAME DATA ERROR\nPlease check your internet connection and retry", "Retry", null);
        // Long enough for the pop-in and the dimming at any frame rate the virtual screen gives.
        for (int i = 0; i < 120 && (scene.Dialogs.DimAlpha < scene.Dialogs.maxAlpha || scene.Dialogs.errorDialog.Alpha < 1f); i++) host.Frame();
        host.Frames(20);
        // The loop above also ends after 120 frames, so this catches a fade that did not finish.
        Assert.Equal(scene.Dialogs.maxAlpha, scene.Dialogs.DimAlpha);

        var path = Display.ShotPath("error-dialog");
        host.Screenshot(path);
        var px = Display.Load(path);
        var card = scene.Dialogs.errorDialog.ScreenRect;
        var button = scene.Dialogs.errorDialog.btnAction.ScreenRect;

        float a = scene.Dialogs.maxAlpha;
        var dim = Theme.Dim;
        // Blends the dim colour over white by its alpha: with a at 0.6 and a dim channel of 0, the
        // result is 0.4.
        var dimmedWhite = new Color(1 - a + dim.r * a, 1 - a + dim.g * a, 1 - a + dim.b * a);
        Display.Near(dimmedWhite, px(12, host.ScreenInfo.Height - 12), where: "dimmed background below the card");
        Display.Near(dimmedWhite, px(12, 12), where: "dimmed background above the card");
        // Samples lie 30 pixels inside the card, away from its blended edge.
        Display.Near(Theme.Card, px((int)card.X + 30, (int)card.Center.Y), where: "white card, left edge");
        Display.Near(Theme.Card, px((int)card.XMax - 30, (int)card.Y + 30), where: "white card, top right");
        Display.Near(Theme.Accent, px((int)button.X + 36, (int)button.Center.Y), where: "accent button face");
        Assert.True(scene.Dialogs.IsBlocking);
        Assert.Empty(host.Errors);
    }
}
