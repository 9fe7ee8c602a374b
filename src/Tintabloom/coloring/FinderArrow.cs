using System.Globalization;
using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Coloring;

/// <summary>The finder's arrow at the view's edge: a round white button with an arrowhead towards the regions
/// beyond the edge and, when it stands for several, their number.</summary>
public sealed class FinderArrow : Button
{
    /// <summary>The arrowhead.</summary>
    public readonly ArrowGlyph glyph;

    /// <summary>The number of regions it stands for, shown from two on.</summary>
    public readonly Text count;

    private readonly Image badge;

    /// <summary>The mark it shows.</summary>
    public FinderMark? mark;

    /// <summary>Builds an arrow; <see cref="Place"/> points and places it.</summary>
    public FinderArrow()
    {
        Anchor = Anchors.Center;
        Size = new Vector2(RegionFinder.ARROW_SIZE - 8, RegionFinder.ARROW_SIZE - 8);
        Shape = ShapeKind.Circle;
        Color = Color.white;
        ShadowColor = new Color(0, 0, 0, 0.2f);
        ShadowBlur = 12;
        PressedScale = 0.92f;
        glyph = new ArrowGlyph { Anchor = Anchors.Center, Size = new Vector2(56, 56), color = Theme.Accent, RaycastTarget = false };
        badge = new Image { Anchor = Anchors.TopRight, Size = new Vector2(40, 40), AnchoredPosition = new Vector2(-6, 6), Shape = ShapeKind.Circle, Color = Theme.Accent, RaycastTarget = false };
        count = new Text { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, FontSize = 26, Color = Theme.TextOnAccent, Align = HorizontalAlign.Center, Wrap = false, RaycastTarget = false };
        badge.Children.Add(count);
        Children.Add(glyph);
        Children.Add(badge);
    }

    /// <summary>Puts the arrow on a mark.</summary>
    public void Place(FinderMark m)
    {
        mark = m;
        AnchoredPosition = m.position;
        glyph.angle = m.angle;
        int n = m.regions.Count;
        badge.Active = n > 1;
        count.Value = n.ToString(CultureInfo.InvariantCulture);
    }
}
