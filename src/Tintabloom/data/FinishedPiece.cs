namespace Tintabloom.Data;

/// <summary>A filled region and the pixel it was filled from (texture coordinates).</summary>
public sealed class FinishedPiece
{
    public int index;
    public int x;
    public int y;

    public static FinishedPiece CreatePiece(int index, int x, int y) => new() { index = index, x = x, y = y };
}
