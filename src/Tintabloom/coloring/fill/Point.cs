namespace Tintabloom.Coloring.Fill;

/// <summary>A seed or probe position in texture coordinates (row 0 at the bottom).</summary>
public struct Point : IEquatable<Point>
{
    /// <summary>The column.</summary>
    public int x;

    /// <summary>The row (0 at the bottom).</summary>
    public int y;

    /// <summary>Creates a point at column x, row y.</summary>
    public Point(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>Whether both coordinates are equal.</summary>
    public readonly bool Equals(Point other) => x == other.x && y == other.y;

    /// <summary>Whether the other object is an equal point.</summary>
    public override readonly bool Equals(object? obj) => obj is Point p && Equals(p);

    /// <summary>A hash of both coordinates.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    /// <summary>The text form "(x, y)".</summary>
    public override readonly string ToString() => $"({x}, {y})";

    /// <summary>Whether both coordinates are equal.</summary>
    public static bool operator ==(Point a, Point b) => a.Equals(b);

    /// <summary>Whether a coordinate differs.</summary>
    public static bool operator !=(Point a, Point b) => !a.Equals(b);
}
