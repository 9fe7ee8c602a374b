using System.Numerics;

namespace Tintabloom.Coloring;

/// <summary>
/// Works out where the finder's marks go: a ring around each given region whose centre lies in the view (regions
/// close together share one), and for the rest an arrow on the view's edge in the direction of the region; arrows
/// that would overlap merge.
/// Positions are in the view's layout units from its centre, y down.
/// </summary>
public static class RegionFinder
{
    /// <summary>A colour with this many regions left or fewer shows its finder on its own.</summary>
    public const int FEW_LEFT = 5;

    /// <summary>Distance from the view's edge to an arrow's centre.</summary>
    public const float EDGE_INSET = 72;

    /// <summary>Diameter of an arrow; closer arrows merge into one.</summary>
    public const float ARROW_SIZE = 100;

    /// <summary>Ring sizes: room around the region's box, and the smallest and largest radius.</summary>
    public const float RING_PADDING = 18, MIN_RING_RADIUS = 34, MAX_RING_RADIUS = 260;

    /// <summary>A region's centre this close to the view's edge already counts as outside it.</summary>
    public const float VIEW_MARGIN = 12;

    /// <summary>A region's centre in the view (from its centre, y down) for a picture at
    /// <paramref name="viewPosition"/> (y up) and <paramref name="scale"/>.</summary>
    public static Vector2 ViewPointOf(UITextRegion r, Vector3 viewPosition, float scale) =>
        new(r.startPosition.X * scale + viewPosition.X, -(r.startPosition.Y * scale + viewPosition.Y));

    /// <summary>The marks for <paramref name="regions"/> in a view of <paramref name="viewSize"/>.</summary>
    public static List<FinderMark> Locate(IEnumerable<UITextRegion> regions, Vector3 viewPosition, float scale, Vector2 viewSize)
    {
        var marks = new List<FinderMark>();
        var outside = new List<(UITextRegion region, Vector2 at)>();
        var half = viewSize / 2;
        foreach (var r in regions)
        {
            var at = ViewPointOf(r, viewPosition, scale);
            if (MathF.Abs(at.X) <= half.X - VIEW_MARGIN && MathF.Abs(at.Y) <= half.Y - VIEW_MARGIN) AddRing(marks, r, at, RingRadius(r, scale));
            else outside.Add((r, at));
        }
        // Nearest first, so that a merged arrow leads to the closest of its regions.
        foreach (var (region, at) in outside.OrderBy(o => o.at.LengthSquared()))
        {
            var edge = EdgePoint(at, half);
            var near = marks.FirstOrDefault(m => m.isArrow && Vector2.Distance(m.position, edge) < ARROW_SIZE);
            if (near != null)
            {
                near.regions.Add(region);
                continue;
            }
            var arrow = new FinderMark { isArrow = true, position = edge, angle = MathF.Atan2(at.Y, at.X) * 180f / MathF.PI };
            arrow.regions.Add(region);
            marks.Add(arrow);
        }
        return marks;
    }

    // A region whose centre lies inside a ring already placed joins it, the ring growing to enclose both (up to
    // the largest ring): small regions close together get one ring, not a knot of them.
    private static void AddRing(List<FinderMark> marks, UITextRegion r, Vector2 at, float radius)
    {
        foreach (var m in marks)
        {
            float d = Vector2.Distance(m.position, at);
            if (d >= m.radius) continue;
            if (d + radius <= m.radius || d < 0.001f)
            {
                m.radius = Math.Max(m.radius, radius);
                m.regions.Add(r);
                return;
            }
            float grown = (d + m.radius + radius) / 2;
            if (grown > MAX_RING_RADIUS) continue;
            m.position += (at - m.position) / d * (grown - m.radius);
            m.radius = grown;
            m.regions.Add(r);
            return;
        }
        var mark = new FinderMark { position = at, radius = radius };
        mark.regions.Add(r);
        marks.Add(mark);
    }

    /// <summary>A ring that encloses the region's box at the zoom, within the size limits.</summary>
    public static float RingRadius(UITextRegion r, float scale)
    {
        float diagonal = MathF.Sqrt((float)r.region.width * r.region.width + (float)r.region.height * r.region.height);
        return Math.Clamp(diagonal * scale / 2 + RING_PADDING, MIN_RING_RADIUS, MAX_RING_RADIUS);
    }

    /// <summary>Where the line from the view's centre to <paramref name="at"/> meets the edge, moved in by the inset.</summary>
    public static Vector2 EdgePoint(Vector2 at, Vector2 half)
    {
        var inner = Vector2.Max(half - new Vector2(EDGE_INSET), Vector2.Zero);
        if (at == Vector2.Zero) return Vector2.Zero;
        float tx = at.X == 0 ? float.PositiveInfinity : inner.X / MathF.Abs(at.X);
        float ty = at.Y == 0 ? float.PositiveInfinity : inner.Y / MathF.Abs(at.Y);
        return at * MathF.Min(tx, ty);
    }
}
