using System.Numerics;
using Tintabloom.Engine.Core;

namespace Tintabloom.Engine.UI;

public partial class Node
{
    /// <summary>Lower anchor, as a fraction of the parent's rectangle (0,0 = top left).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper anchor, as a fraction of the parent's rectangle (1,1 = bottom right).</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Sets both anchors at once, for object initialisers.</summary>
    public Anchors Anchor
    {
        get => new(AnchorMin, AnchorMax);
        set { AnchorMin = value.Min; AnchorMax = value.Max; }
    }

    /// <summary>The point of this node's rectangle that its position places, as a fraction (0,0 = top left).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the span between the anchors; the size itself when the anchors meet.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Scale about the pivot.</summary>
    public Vector2 LocalScale { get; set; } = Vector2.One;

    /// <summary>Rotation about the pivot in degrees, clockwise on screen.</summary>
    public float Rotation { get; set; }

    /// <summary>Shorthand: when set, the anchors meet (at their current min) and the size is this.</summary>
    public Vector2 Size
    {
        get => Rect.Size;
        set => SizeDelta = value - ParentSize * (AnchorMax - AnchorMin);
    }

    /// <summary>When set, the node's children are clipped to its rectangle and only hit inside it.</summary>
    public bool ClipChildren { get; set; }

    /// <summary>The rectangle in the node's own space, relative to its pivot (computed by layout).</summary>
    public Rect Rect { get; private set; }

    /// <summary>Local-to-window-pixels transform (computed by layout).</summary>
    public Matrix3x2 WorldMatrix { get; private set; } = Matrix3x2.Identity;

    /// <summary>The node's rectangle in window pixels (bounds, when rotated).</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = Rect;
            var m = WorldMatrix;
            var a = Vector2.Transform(r.Min, m);
            var b = Vector2.Transform(r.Max, m);
            var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The width the node asks of a layout group; -1 takes its current width.</summary>
    public float PreferredWidth { get; set; } = -1;

    /// <summary>The height the node asks of a layout group; -1 takes its current height.</summary>
    public float PreferredHeight { get; set; } = -1;

    /// <summary>When false, layout groups skip this node.</summary>
    public bool IgnoreLayout { get; set; }

    private Vector2 ParentSize => Parent?.Rect.Size ?? Vector2.Zero;

    /// <summary>The size this node would like: its own content's, or its current size.</summary>
    public virtual Vector2 GetPreferredSize()
    {
        var current = SizeDelta + ParentSize * (AnchorMax - AnchorMin);
        return new Vector2(PreferredWidth >= 0 ? PreferredWidth : current.X, PreferredHeight >= 0 ? PreferredHeight : current.Y);
    }

    /// <summary>Converts a window-pixel point into this node's local space (relative to its pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return new Vector2(float.NaN);
        return Vector2.Transform(screen, inv);
    }

    /// <summary>Converts a local point into window pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    /// <summary>True when the window-pixel point lies inside the node's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocal(screen));

    /// <summary>Called after this node's rectangle is known and before its children are placed.</summary>
    protected virtual void OnLayout() { }

    /// <summary>Lays out this subtree at once (the host does it every frame; call after building a tree to read rects).</summary>
    public void LayoutNow()
    {
        if (Parent == null) LayoutSelf(new Rect(0, 0, 0, 0), Matrix3x2.Identity, NoClip);
        else LayoutSelf(Parent.Rect, Parent.WorldMatrix, NoClip);
    }

    /// <summary>A clip that clips nothing.</summary>
    internal static readonly Rect NoClip = new(-1e7f, -1e7f, 2e7f, 2e7f);

    // A node with a size that lies wholly outside the clip of a scroll view neither draws nor takes hits,
    // and its children are not laid out: a list of thousands of rows only pays for the visible ones.
    internal static bool IsOutside(Rect r, Rect clip) =>
        r.Width > 0 && r.Height > 0 && (r.X >= clip.XMax || r.Y >= clip.YMax || r.XMax <= clip.X || r.YMax <= clip.Y);

    internal virtual void LayoutSelf(Rect parentRect, Matrix3x2 parentWorld, Rect clip)
    {
        if (Fitter is { Enabled: true } fit) fit.Apply(this, parentRect.Size);
        var aMin = parentRect.Min + parentRect.Size * AnchorMin;
        var aMax = parentRect.Min + parentRect.Size * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        Rect = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        var local = Matrix3x2.CreateScale(LocalScale);
        if (Rotation != 0) local *= Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f);
        local *= Matrix3x2.CreateTranslation(pivotPos);
        WorldMatrix = local * parentWorld;
        LayoutChildren(clip);
    }

    internal void SetComputed(Rect rect, Matrix3x2 world)
    {
        Rect = rect;
        WorldMatrix = world;
    }

    internal void LayoutChildren(Rect clip)
    {
        OnLayout();
        if (Children.Count == 0) return;
        if (clip != NoClip || ClipChildren)
        {
            var screen = ScreenRect;
            if (IsOutside(screen, clip)) return;
            if (ClipChildren) clip = clip.Intersect(screen);
        }
        foreach (var c in Children.Raw)
            if (c.Active) c.LayoutSelf(Rect, WorldMatrix, clip);
    }
}
