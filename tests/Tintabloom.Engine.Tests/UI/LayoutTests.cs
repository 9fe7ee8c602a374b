/*
 * Checks how a canvas turns anchors, pivots, offsets and sizes into window pixels. Each layout
 * test builds its nodes, hangs them on a canvas through CanvasOf and calls Layout with a window
 * size; the rectangles and point conversions are read only after that call. The canvas scale links
 * the two coordinate systems, so expected values are canvas units times the scale. The last test
 * stands apart and checks only the window shape rule.
 */
using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.UI;

namespace Tintabloom.Engine.Tests.UI;

public sealed class LayoutTests
{
    private static Canvas CanvasOf(float referenceWidth, params Node[] children)
    {
        var c = new Canvas();
        c.Scaler.ReferenceWidth = referenceWidth;
        // The reference is a 9:16 portrait: 1080 gives 1920 and 540 gives 960. A 540 x 960 window
        // therefore has the same scale, 0.5, against a 1080 reference by width and by height.
        c.Scaler.ReferenceHeight = referenceWidth * 16 / 9;
        foreach (var n in children) c.Children.Add(n);
        return c;
    }

    // window w x h, anchors, pivot, position, size -> expected screen rect (x, y, w, h) with a 1080 reference width
    public static TheoryData<int, int, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // centred 200 x 100 at 540 x 960: scale 0.5
        { 540, 960, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new Rect(220, 455, 100, 50) },
        // top-left pinned with pivot top-left, offset 10,20
        { 540, 960, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 100), new Rect(5, 10, 50, 50) },
        // bottom-right corner, pivot bottom-right
        { 1080, 1920, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(300, 200), new Rect(780, 1720, 300, 200) },
        // stretched with a 40 unit margin on each side at a wide window: scale 1600/1080
        { 1600, 900, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-80, -80), new Rect(40 * 1600f / 1080, 40 * 1600f / 1080, 1600 - 80 * 1600f / 1080, 900 - 80 * 1600f / 1080) },
        // top stretch bar, 100 high, pivot at its top
        { 540, 960, Vector2.Zero, new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 100), new Rect(0, 0, 540, 50) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_position_and_size_place_the_rect(int w, int h, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var n = new Node { AnchorMin = aMin, AnchorMax = aMax, Pivot = pivot, AnchoredPosition = pos, SizeDelta = size };
        // Layout has to run before ScreenRect is read, as the rectangle depends on the window size
        // passed here.
        CanvasOf(1080, n).Layout(w, h);
        var r = n.ScreenRect;
        Assert.Equal(expected.X, r.X, 2);
        Assert.Equal(expected.Y, r.Y, 2);
        Assert.Equal(expected.Width, r.Width, 2);
        Assert.Equal(expected.Height, r.Height, 2);
    }

    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 1920, 1f, 1f)]
    public void Canvas_scaler_matches_width_or_height(int w, int h, float match, float expectedScale)
    {
        var c = CanvasOf(1080);
        // Match 0 takes the width ratio and 1 the height ratio. For 540 x 1920 the width would
        // give 540 / 1080 = 0.5, but match 1 gives 1920 / 1920 = 1.
        c.Scaler.MatchWidthOrHeight = match;
        c.Layout(w, h);
        Assert.Equal(expectedScale, c.Scale, 3);
        // The canvas measures the window in its own units: 540 pixels at scale 0.5 are 1080 units
        // wide, and at scale 1 they are 540.
        Assert.Equal(w / expectedScale, c.Rect.Width, 1);
    }

    [Fact]
    public void Screen_points_convert_to_local_points_through_scale_and_nesting()
    {
        var inner = new Node { Anchor = Anchors.TopLeft, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(50, 50), SizeDelta = new Vector2(100, 100), LocalScale = new Vector2(2, 2) };
        var outer = new Node { Anchor = Anchors.TopLeft, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(100, 200), SizeDelta = new Vector2(400, 400), Children = { inner } };
        CanvasOf(1080, outer).Layout(540, 960);
        // inner's origin: canvas (150, 250) -> screen (75, 125); each local unit is 2 * 0.5 = 1 pixel
        Assert.Equal(new Vector2(10, 20), inner.ScreenToLocal(new Vector2(85, 145)));
        // The left edge is at pixel 75, so 76 is just inside and 74 just outside.
        Assert.True(inner.ContainsScreenPoint(new Vector2(76, 126)));
        Assert.False(inner.ContainsScreenPoint(new Vector2(74, 126)));
    }

    [Fact]
    public void Vertical_layout_stacks_children_and_a_fitter_sizes_the_group_until_switched_off()
    {
        // The height of 10 is a placeholder that the fitter must replace with the stacked height;
        // a result of 10 would mean that it did not run.
        var list = new VerticalLayout { Anchor = Anchors.TopLeft, Pivot = Vector2.Zero, SizeDelta = new Vector2(300, 10), Padding = Padding.All(10), Spacing = 5, Fitter = new ContentSizeFitter { Vertical = FitMode.PreferredSize } };
        var a = new Node { SizeDelta = new Vector2(100, 40) };
        var b = new Node { SizeDelta = new Vector2(100, 60) };
        list.Children.Add(a);
        list.Children.Add(b);
        // Reference width and window width are both 540, so the scale is 1 and canvas units can be
        // compared with pixels directly.
        var canvas = CanvasOf(540, list);
        canvas.Layout(540, 960);
        Assert.Equal(10 + 40 + 5 + 60 + 10, list.Rect.Height, 2);
        // The second child starts after the top padding, the first child and one gap: 55.
        Assert.Equal(10 + 40 + 5, b.ScreenRect.Y, 2);
        list.Fitter!.Enabled = false;
        list.SizeDelta = new Vector2(300, 50);
        list.Children.Add(new Node { SizeDelta = new Vector2(100, 100) });
        canvas.Layout(540, 960);
        // With the third child the preferred height would be 10 + 40 + 5 + 60 + 5 + 100 + 10 =
        // 230, so 50 shows that the size set by hand stands.
        Assert.Equal(50, list.Rect.Height, 2);
    }

    /// <summary>
    /// Width over height is 0.5625 and 0.625 for the two windows that are not tablets, and 0.75 and
    /// about 1.78 for the two that are.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(768, 1024, true)]
    [InlineData(1280, 720, true)]
    [InlineData(400, 640, false)]
    public void A_wide_window_is_a_tablet(int w, int h, bool tablet) => Assert.Equal(tablet, ScreenInfo.IsTabletShape(w, h));
}
