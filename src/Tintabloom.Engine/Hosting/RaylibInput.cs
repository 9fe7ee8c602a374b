using Raylib_cs;
using Tintabloom.Engine.Input;

namespace Tintabloom.Engine.Hosting;

/// <summary>Reads the mouse (as touch 0), the wheel and the keyboard from the window each frame.</summary>
internal sealed class RaylibInput : ILiveInput
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).Distinct().ToArray();

    // Keys the window reported pressed, from raylib's press queue. A key pressed and released within one event poll
    // (a quick tap during a long frame, or while idle) never shows in the key states, only in that queue; and
    // every poll empties the queue, so it is drained after each poll and kept here for the next frame.
    private static readonly List<int> taps = [];

    // Tapped keys are held for one frame, so that a tap of a shortcut (Ctrl and Z together) reads as one.
    private static readonly List<Key> releaseNext = [];

    private static void DrainTaps()
    {
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) taps.Add(k);
    }

    /// <summary>When false the mouse is not read (tests that inject touches into a real window).</summary>
    public bool MouseEnabled { get; set; } = true;

    /// <summary>True when the window's last event poll brought input: the mouse moved, a button or key changed, or the
    /// wheel turned. Reads the state only, so the frame that follows still sees every press.</summary>
    public static bool ArrivedSinceLastPoll()
    {
        DrainTaps();
        if (taps.Count > 0) return true;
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
        DrainTaps();
        foreach (var k in releaseNext) input.LiveKey(k, false);
        releaseNext.Clear();
        foreach (var k in AllKeys)
        {
            var rk = (KeyboardKey)(int)k;
            if (Raylib.IsKeyPressed(rk)) input.LiveKey(k, true);
            else if (Raylib.IsKeyReleased(rk)) input.LiveKey(k, false);
            else if (!Raylib.IsKeyDown(rk) && taps.Contains((int)k))
            {
                // Down and up again since the last frame: this frame sees the press, the next one the release.
                input.LiveKey(k, true);
                releaseNext.Add(k);
            }
        }
        taps.Clear();
        if (Raylib.IsFileDropped()) input.LiveFileDrop(Raylib.GetDroppedFiles());
        var typed = new System.Text.StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && c is not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) input.LiveText(typed.ToString());
    }
}
