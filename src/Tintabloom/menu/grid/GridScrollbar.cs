using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;
using Tintabloom.Engine.UI.Events;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>A thin scrollbar at the grid's right edge: shows where the view is, fades when idle, and can be dragged.</summary>
public sealed class GridScrollbar : Image, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    /// <summary>Width of the bar and its track margin, in canvas units.</summary>
    public const float WIDTH = 12, MARGIN = 10;

    private readonly VerticalListViewController grid;
    private float idle;
    private float dragStartY, dragStartScroll;
    private bool dragging;
    private float lastScroll = float.NaN;

    /// <summary>Creates the bar for a grid.</summary>
    public GridScrollbar(VerticalListViewController grid)
    {
        this.grid = grid;
        Name = "scrollbar";
        Anchor = Anchors.TopRight;
        Pivot = new Vector2(1, 0);
        Shape = ShapeKind.RoundedRectangle;
        CornerRadius = WIDTH / 2;
        Color = Theme.TextSecondary with { a = 0.55f };
        SizeDelta = new Vector2(WIDTH * 2.5f, 0);
        Alpha = 0;
    }

    /// <summary>The top of the grid's scrolled area that the panel above covers; the bar starts below it.</summary>
    public float topInset;

    /// <summary>The bar's length and offset along the viewport, and whether the content is long enough for one.</summary>
    public (float offset, float length, bool shown) Measure()
    {
        float view = grid.ViewportHeight - topInset - MARGIN * 2;
        float total = grid.totalItemHeight;
        if (view <= 0 || total <= grid.ViewportHeight + 1) return (0, 0, false);
        float length = Math.Max(80, view * grid.ViewportHeight / total);
        float max = grid.MaxScrollY;
        float f = max > 0 ? Math.Clamp(grid.ScrollY / max, 0, 1) : 0;
        return (topInset + MARGIN + f * (view - length), length, true);
    }

    /// <summary>Places the bar for the grid's present scroll position.</summary>
    public void Refresh()
    {
        var (offset, length, shown) = Measure();
        Active = shown;
        if (!shown) return;
        AnchoredPosition = new Vector2(-MARGIN + WIDTH * 0.75f, offset);
        SizeDelta = new Vector2(WIDTH * 2.5f, length);
        if (grid.ScrollY != lastScroll || dragging) idle = 0;
        lastScroll = grid.ScrollY;
    }

    /// <inheritdoc/>
    protected override void OnUpdate(FrameTime time)
    {
        idle += time.UnscaledDeltaTime;
        float target = idle < 0.9f ? 1 : 0;
        Alpha += Math.Clamp(target - Alpha, -time.UnscaledDeltaTime * 3, time.UnscaledDeltaTime * 8);
    }

    /// <inheritdoc/>
    protected override void OnDraw(IRenderer renderer, float alpha)
    {
        // Drawn thin inside a wider hit area, so it is easy to grab.
        var r = ScreenRect;
        float scale = new Vector2(WorldMatrix.M11, WorldMatrix.M12).Length();
        float w = WIDTH * scale;
        renderer.DrawShape(new ShapeDraw(new Engine.Core.Rect(r.XMax - w - MARGIN * 0.5f * scale, r.Y, w, r.Height), ShapeKind.RoundedRectangle, Color with { a = Color.a * alpha })
        {
            CornerRadius = w / 2,
        });
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEvent e) => idle = 0;

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEvent e)
    {
        dragging = true;
        dragStartY = e.PressPosition.Y;
        dragStartScroll = grid.ScrollY;
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEvent e)
    {
        if (!dragging) return;
        var (_, length, shown) = Measure();
        if (!shown) return;
        float scale = Canvas?.Scale ?? 1;
        float travel = grid.ViewportHeight - topInset - MARGIN * 2 - length;
        if (travel <= 0 || scale <= 0) return;
        float dy = (e.Position.Y - dragStartY) / scale;
        grid.ScrollTo(dragStartScroll + dy / travel * grid.MaxScrollY);
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEvent e) => dragging = false;
}
