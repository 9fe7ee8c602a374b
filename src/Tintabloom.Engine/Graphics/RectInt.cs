namespace Tintabloom.Engine.Graphics;

/// <summary>An integer rectangle in texture coordinates; empty when width or height is not positive.</summary>
public readonly record struct RectInt(int x, int y, int width, int height)
{
    public bool IsEmpty => width <= 0 || height <= 0;
    public int xMax => x + width;
    public int yMax => y + height;

    /// <summary>The smallest rectangle holding both; an empty side is ignored.</summary>
    public RectInt Union(RectInt o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        int x0 = Math.Min(x, o.x), y0 = Math.Min(y, o.y);
        return new RectInt(x0, y0, Math.Max(xMax, o.xMax) - x0, Math.Max(yMax, o.yMax) - y0);
    }
}
