using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Coloring;

/// <summary>The finder's ring around a region: an accent ring on a soft white halo, so it reads on any colour.</summary>
public sealed class FinderRing : Node
{
    private readonly Image halo, ring;

    /// <summary>Builds a ring; <see cref="Place"/> sizes and places it.</summary>
    public FinderRing()
    {
        Anchor = Anchors.Center;
        RaycastTarget = false;
        halo = new Image { Anchor = Anchors.Stretch, SizeDelta = new Vector2(10, 10), Shape = ShapeKind.Ring, RingThickness = 16, Color = new Color(1, 1, 1, 0.7f), RaycastTarget = false };
        ring = new Image { Anchor = Anchors.Stretch, SizeDelta = new Vector2(-2, -2), Shape = ShapeKind.Ring, RingThickness = 7, Color = Theme.Accent, RaycastTarget = false };
        Children.Add(halo);
        Children.Add(ring);
    }

    /// <summary>The mark it shows.</summary>
    public FinderMark? mark;

    /// <summary>Puts the ring on a mark with the pulse at <paramref name="pulse"/> (0 rest, 1 widest and faintest).</summary>
    public void Place(FinderMark m, float pulse)
    {
        mark = m;
        float d = 2 * m.radius;
        Size = new Vector2(d, d);
        AnchoredPosition = m.position;
        LocalScale = new Vector2(1 + 0.16f * pulse);
        Alpha = 1 - 0.5f * pulse;
    }
}
