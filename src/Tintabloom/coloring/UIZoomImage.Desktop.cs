using System.Numerics;
using Tintabloom.Engine.Input;

namespace Tintabloom.Coloring;

public sealed partial class UIZoomImage
{
    private bool panKeyDuringPress;

    // Space held at any time during a press makes it a pan, never a fill.
    private void TrackPanKey(InputState input)
    {
        bool pressed = false;
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase != TouchPhase.Ended) pressed = true;
        if (!pressed) panKeyDuringPress = false;
        else if (input.GetKey(Key.Space)) panKeyDuringPress = true;
    }

    // Ctrl+0 fits the picture; + and - zoom one wheel notch toward the pointer (or the zone's centre).
    private void HandleZoomKeys(InputState input)
    {
        if (input.Control && input.GetKeyDown(Key.Zero))
        {
            RecenterImage();
            return;
        }
        float notch = 0;
        if (input.GetKeyDown(Key.Equal) || input.GetKeyDown(Key.KeypadAdd)) notch += 1;
        if (input.GetKeyDown(Key.Minus) || input.GetKeyDown(Key.KeypadSubtract)) notch -= 1;
        if (notch == 0) return;
        var zone = Zone;
        var at = input.PointerPosition;
        if (!zone.ContainsScreenPoint(at)) at = zone.LocalToScreen(zone.Rect.Center);
        WheelZoom(notch, at);
    }
}
