using System.Numerics;

namespace Tintabloom.Engine.UI;

/// <summary>Places its children one after another along an axis; can be switched off to keep their positions.</summary>
public abstract class LayoutGroup : Node
{
    private readonly List<(Node Node, Vector2 Size)> items = [];

    /// <summary>When false the children keep their own positions and sizes.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Space inside the edges.</summary>
    public Padding Padding { get; set; }

    /// <summary>Space between children.</summary>
    public float Spacing { get; set; }

    /// <summary>Placement of the children across the axis (and along it, when they do not fill it).</summary>
    public HorizontalAlign AlignX { get; set; } = HorizontalAlign.Left;

    /// <summary>Vertical placement of the children.</summary>
    public VerticalAlign AlignY { get; set; } = VerticalAlign.Top;

    /// <summary>Stretches children across the axis to the group's inner size.</summary>
    public bool ControlCrossSize { get; set; }

    /// <summary>True for a horizontal row.</summary>
    protected abstract bool IsHorizontal { get; }

    /// <inheritdoc/>
    public override Vector2 GetPreferredSize()
    {
        if (!Enabled) return base.GetPreferredSize();
        float along = 0, across = 0;
        int n = 0;
        foreach (var c in Children.Raw)
        {
            if (!c.Active || c.IgnoreLayout) continue;
            var p = c.GetPreferredSize();
            along += IsHorizontal ? p.X : p.Y;
            across = Math.Max(across, IsHorizontal ? p.Y : p.X);
            n++;
        }
        if (n > 1) along += Spacing * (n - 1);
        var size = IsHorizontal
            ? new Vector2(along + Padding.Left + Padding.Right, across + Padding.Top + Padding.Bottom)
            : new Vector2(across + Padding.Left + Padding.Right, along + Padding.Top + Padding.Bottom);
        var b = base.GetPreferredSize();
        return new Vector2(PreferredWidth >= 0 ? b.X : size.X, PreferredHeight >= 0 ? b.Y : size.Y);
    }

    /// <inheritdoc/>
    protected override void OnLayout()
    {
        if (!Enabled) return;
        var r = Rect;
        float innerW = r.Width - Padding.Left - Padding.Right;
        float innerH = r.Height - Padding.Top - Padding.Bottom;
        items.Clear();
        float total = 0;
        foreach (var c in Children.Raw)
        {
            if (!c.Active || c.IgnoreLayout) continue;
            var size = c.GetPreferredSize();
            items.Add((c, size));
            total += IsHorizontal ? size.X : size.Y;
        }
        total += Spacing * Math.Max(0, items.Count - 1);
        float fx = AlignX switch { HorizontalAlign.Center => 0.5f, HorizontalAlign.Right => 1f, _ => 0f };
        float fy = AlignY switch { VerticalAlign.Middle => 0.5f, VerticalAlign.Bottom => 1f, _ => 0f };
        float cursor = IsHorizontal ? Padding.Left + (innerW - total) * fx : Padding.Top + (innerH - total) * fy;
        foreach (var (c, pref) in items)
        {
            float w, h, x, y;
            if (IsHorizontal)
            {
                w = pref.X;
                h = ControlCrossSize ? innerH : pref.Y;
                x = cursor;
                y = Padding.Top + (innerH - h) * fy;
                cursor += w + Spacing;
            }
            else
            {
                h = pref.Y;
                w = ControlCrossSize ? innerW : pref.X;
                y = cursor;
                x = Padding.Left + (innerW - w) * fx;
                cursor += h + Spacing;
            }
            c.AnchorMin = Vector2.Zero;
            c.AnchorMax = Vector2.Zero;
            c.SizeDelta = new Vector2(w, h);
            c.AnchoredPosition = new Vector2(x + c.Pivot.X * w, y + c.Pivot.Y * h);
        }
    }
}
