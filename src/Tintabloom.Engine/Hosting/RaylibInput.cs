using Raylib_cs;
using Tintabloom.Engine.Input;

namespace Tintabloom.Engine.Hosting;

/// <summary>Reads the mouse (as touch 0), the wheel and the keyboard from the window each frame.</summary>
internal sealed class RaylibInput : ILiveInput
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).Distinct().ToArray();

    /// <summary>When false the mouse is not read (tests that inject touches into a real window).</summary>
    public bool MouseEnabled { get; set; } = true;

    public void Poll(InputState input)
    {
        if (MouseEnabled)
        {
            var pos = Raylib.GetMousePosition();
            input.LivePointer(pos);
            input.LiveTouch(0, Raylib.IsMouseButtonDown(MouseButton.Left), pos);
            var wheel = Raylib.GetMouseWheelMoveV();
            if (wheel.X != 0 || wheel.Y != 0) input.LiveWheel(new System.Numerics.Vector2(wheel.X, wheel.Y));
        }
        foreach (var k in AllKeys)
        {
            var rk = (KeyboardKey)(int)k;
            if (Raylib.IsKeyPressed(rk)) input.LiveKey(k, true);
            else if (Raylib.IsKeyReleased(rk)) input.LiveKey(k, false);
        }
    }
}
