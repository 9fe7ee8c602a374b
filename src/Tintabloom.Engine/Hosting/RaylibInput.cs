using Raylib_cs;
using Tintabloom.Engine.Input;

namespace Tintabloom.Engine.Hosting;

/// <summary>Reads the mouse (as touch 0), the wheel and the keyboard from the window each frame.</summary>
internal sealed class RaylibInput : ILiveInput
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).Distinct().ToArray();

    /// <summary>When false the mouse is not read (tests that inject touches into a real window).</summary>
    public bool MouseEnabled { get; set; } = true;

    /// <summary>True when the window's last event poll brought input: the mouse moved, a button or key changed, or the
    /// wheel turned. Reads the state only, so the frame that follows still sees every press.</summary>
    public static bool ArrivedSinceLastPoll()
    {
        var d = Raylib.GetMouseDelta();
        if (d.X != 0 || d.Y != 0) return true;
        var w = Raylib.GetMouseWheelMoveV();
        if (w.X != 0 || w.Y != 0) return true;
        for (int b = 0; b <= (int)MouseButton.Middle; b++)
            if (Raylib.IsMouseButtonPressed((MouseButton)b) || Raylib.IsMouseButtonReleased((MouseButton)b)) return true;
        foreach (var k in AllKeys)
        {
            var rk = (KeyboardKey)(int)k;
            if (Raylib.IsKeyPressed(rk) || Raylib.IsKeyReleased(rk)) return true;
        }
        return Raylib.GetTouchPointCount() > 0 || Raylib.IsFileDropped();
    }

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
        if (Raylib.IsFileDropped()) input.LiveFileDrop(Raylib.GetDroppedFiles());
        var typed = new System.Text.StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && c is not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) input.LiveText(typed.ToString());
    }
}
