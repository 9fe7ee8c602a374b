using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.UI;

namespace Tintabloom.Engine.Tweening;

/// <summary>Fluent tweens started from a node: <c>node.FadeIn(0.2f).Then().ScaleTo(1.1f, 0.1f)</c>.</summary>
public static class NodeTweens
{
    /// <summary>A new, empty chain on the node's clock.</summary>
    public static TweenChain Tween(this Node node) => new(node);

    /// <summary>Fades the node in from 0.</summary>
    public static TweenChain FadeIn(this Node node, float duration) => new TweenChain(node).FadeIn(duration);

    /// <summary>Fades the node out to 0.</summary>
    public static TweenChain FadeOut(this Node node, float duration) => new TweenChain(node).FadeOut(duration);

    /// <summary>Fades the node to an alpha.</summary>
    public static TweenChain FadeTo(this Node node, float alpha, float duration) => new TweenChain(node).FadeTo(alpha, duration);

    /// <summary>Scales the node uniformly.</summary>
    public static TweenChain ScaleTo(this Node node, float scale, float duration) => new TweenChain(node).ScaleTo(scale, duration);

    /// <summary>Moves the node's anchored position.</summary>
    public static TweenChain MoveTo(this Node node, Vector2 position, float duration) => new TweenChain(node).MoveTo(position, duration);

    /// <summary>Rotates the node.</summary>
    public static TweenChain RotateTo(this Node node, float degrees, float duration) => new TweenChain(node).RotateTo(degrees, duration);

    /// <summary>Changes the colour of an image or text.</summary>
    public static TweenChain ColorTo(this Node node, Color color, float duration) => new TweenChain(node).ColorTo(color, duration);

    /// <summary>Animates any float on the node's clock.</summary>
    public static TweenChain Value(this Node node, float from, float to, float duration, Action<float> set) => new TweenChain(node).Value(from, to, duration, set);

    /// <summary>Stops every tween running on the node.</summary>
    public static void KillTweens(this Node node)
    {
        foreach (var t in node.Tweens.ToArray()) t.Kill();
        node.Tweens.Clear();
    }

    /// <summary>Number of tween chains running on the node.</summary>
    public static int TweenCount(this Node node) => node.Tweens.Count(t => !t.IsFinished);
}
