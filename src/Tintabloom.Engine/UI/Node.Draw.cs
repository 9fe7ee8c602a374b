using Tintabloom.Engine.Rendering;

namespace Tintabloom.Engine.UI;

public partial class Node
{
    /// <summary>Draws this node's own content; children are drawn after it, on top.</summary>
    protected virtual void OnDraw(IRenderer renderer, float alpha) { }

    internal void DrawTree(IRenderer renderer, float parentAlpha)
    {
        if (!Active || IsDestroyed) return;
        float alpha = parentAlpha * Alpha * (Group?.Alpha ?? 1f);
        if (alpha <= 0.002f) return;
        OnDraw(renderer, alpha);
        if (Children.Count == 0) return;
        if (ClipChildren)
        {
            var clip = ScreenRect;
            if (clip.Width <= 0 || clip.Height <= 0) return;
            renderer.PushClip(clip);
        }
        foreach (var c in Children.Raw)
        {
            if (IsCulled(c, renderer)) continue;
            c.DrawTree(renderer, alpha);
        }
        if (ClipChildren) renderer.PopClip();
    }

    // Inside a clip, a node whose rectangle lies outside it is skipped with its children; sizeless
    // containers are never skipped since their children may lie anywhere.
    private static bool IsCulled(Node c, IRenderer renderer)
    {
        if (!c.Active) return true;
        return IsOutside(c.ScreenRect, renderer.CurrentClip);
    }
}
