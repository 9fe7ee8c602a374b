using Tintabloom.Engine.UI;
using Tintabloom.Engine.UI.Events;

namespace Tintabloom.Engine.Dev;

/// <summary>An image that reports the texel under a click (texture coordinates, row 0 at the bottom).</summary>
public sealed class PaintableImage : Image, IPointerClickHandler
{
    /// <summary>Raised with the clicked texel.</summary>
    public event Action<int, int>? Painted;

    /// <inheritdoc/>
    public void OnPointerClick(PointerEvent e)
    {
        if (Texture is not { } t) return;
        var local = ScreenToLocal(e.Position);
        var r = Rect;
        float s = Math.Min(r.Width / t.Width, r.Height / t.Height);
        float ox = r.X + (r.Width - t.Width * s) / 2, oy = r.Y + (r.Height - t.Height * s) / 2;
        int tx = (int)((local.X - ox) / s);
        int rowFromTop = (int)((local.Y - oy) / s);
        if (tx < 0 || tx >= t.Width || rowFromTop < 0 || rowFromTop >= t.Height) return;
        Painted?.Invoke(tx, t.Height - 1 - rowFromTop);
    }
}
