using System.Numerics;
using Tintabloom.Coloring;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

/// <summary>The coloring screen in a desktop window: presses, window shapes, wheel and bars.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class DesktopScreenTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>
{
    [Fact]
    public void The_hint_and_magic_buttons_play_their_press_animation()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1));
        foreach (var button in new[] { screen.buttonHint, screen.buttonMagic })
        {
            s.Host.Tap(button.ScreenRect.Center);
            Assert.True(button.Animator.IsPlaying(GameController.HINT_TOUCH_DOWN), $"{button.Name} did not animate");
            Assert.NotEqual(Vector2.One, button.LocalScale);
            s.Host.StepSeconds(0.5);
            Assert.Equal(Vector2.One, button.LocalScale);
        }
    }

    [Fact]
    public void A_finish_panel_button_plays_its_press_animation_on_pointer_down()
    {
        using var s = new ColoringSession(fixture);
        s.Open(fixture.Record(1));
        var button = new FunctionButton("save_alt", "Save");
        s.Screen.Root.Children.Add(button);
        s.Host.Step();
        s.Host.Input.InjectTouchDown(0, button.ScreenRect.Center);
        s.Host.Step();
        Assert.True(button.Animator.IsPlaying(FunctionButton.FUNCTION_BUTTON));
        s.Host.Input.InjectTouchUp(0);
        s.Host.StepSeconds(0.5);
        Assert.False(button.Animator.IsPlaying(FunctionButton.FUNCTION_BUTTON));
    }
}
