using System.Numerics;
using Tintabloom.Engine.Core;

namespace Tintabloom.Engine.UI;

public partial class Node
{
    private bool? raycastTarget;

    /// <summary>Whether a pointer over this node hits it (images and buttons do by default, texts do not).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget ?? DefaultRaycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>The default of <see cref="RaycastTarget"/> for this kind of node.</summary>
    protected virtual bool DefaultRaycastTarget => false;

    /// <summary>The front-most node under a window-pixel point in this subtree, or null.</summary>
    public Node? Raycast(Vector2 screen) => Raycast(screen, NoClip);

    private Node? Raycast(Vector2 screen, Rect clip)
    {
        if (!Active || IsDestroyed) return null;
        if (Group is { BlocksRaycasts: false }) return null;
        if (clip != NoClip && IsOutside(ScreenRect, clip)) return null;
        bool inside = ContainsScreenPoint(screen);
        if (ClipChildren)
        {
            if (!inside) return null;
            clip = clip.Intersect(ScreenRect);
        }
        var list = Children.Raw;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var hit = list[i].Raycast(screen, clip);
            if (hit != null) return hit;
        }
        return RaycastTarget && inside ? this : null;
    }

    /// <summary>This node or the nearest ancestor that implements <typeparamref name="T"/>.</summary>
    public T? FindHandler<T>() where T : class
    {
        for (var n = this; n != null; n = n.Parent)
            if (n is T t) return t;
        return null;
    }
}
