using Tintabloom.Engine.Graphics;

namespace Tintabloom.Data;

/// <summary>One step of a replay: a region, its palette colour and its place in the fill order.</summary>
public sealed class PaintHistory
{
    public TextRegion region = new();
    public Color color;
    public int index;
    public FinishedPiece? piece;
}
