using Tintabloom.Engine.Graphics;

namespace Tintabloom.Data;

/// <summary>One numbered region: its id, bounding box (top-left coordinates), label flag and code.</summary>
public sealed class TextRegion
{
    public int index;
    public int x;
    public int y;
    public int width;
    public int height;
    public bool valid;
    public int r;
    public int g;
    public int b;

    /// <summary>The box centre (x + width/2, y + height/2), halves truncated, in box coordinates.</summary>
    public (float x, float y) GetCenter() => (x + width / 2, y + height / 2);

    /// <summary>The region code as 8-bit RGBA (low 8 bits of r, g, b; alpha 255).</summary>
    public Color32 GetColor() => new((byte)(r & 0xFF), (byte)(g & 0xFF), (byte)(b & 0xFF), 255);
}
