using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Tweening;

namespace Tintabloom.Engine.UI;

/// <summary>
/// An element of the retained UI tree with rectangle-transform layout. Coordinates are canvas units with
/// y growing downwards: anchors (0,0) are the parent's top-left corner, (1,1) its bottom-right.
/// </summary>
public partial class Node
{
    private Animator? animator;
    internal readonly List<TweenChain> Tweens = [];

    /// <summary>Creates an empty node anchored at its parent's centre, 100 x 100.</summary>
    public Node() => Children = new NodeList(this);

    /// <summary>A name for finding and diagnostics.</summary>
    public string Name { get; set; } = "";

    /// <summary>The parent node, or null for a root or a detached node.</summary>
    public Node? Parent { get; internal set; }

    /// <summary>The children, drawn in order (the last on top).</summary>
    public NodeList Children { get; }

    /// <summary>An inactive node neither updates, draws nor receives input, nor do its children.</summary>
    public bool Active { get; set; } = true;

    /// <summary>Opacity multiplied into this node and its children.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Optional group settings (alpha, interactable, blocks raycasts) for this subtree.</summary>
    public CanvasGroup? Group { get; set; }

    /// <summary>Optional fitting of this node's size to its preferred size.</summary>
    public ContentSizeFitter? Fitter { get; set; }

    /// <summary>Free slot for the owner's data (a cell's record, for instance).</summary>
    public object? Tag { get; set; }

    /// <summary>True once <see cref="Destroy"/> was called.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Raised once when the node is destroyed.</summary>
    public event Action<Node>? Destroyed;

    /// <summary>The named parameter store driving this node's animations (made on first use).</summary>
    public Animator Animator => animator ??= new Animator(this);

    /// <summary>True when this node has an animator.</summary>
    public bool HasAnimator => animator != null;

    /// <summary>The canvas at the root of this node's tree, if it is attached to one.</summary>
    public Canvas? Canvas
    {
        get
        {
            Node n = this;
            while (n.Parent != null) n = n.Parent;
            return n as Canvas;
        }
    }

    /// <summary>True when this node and every ancestor is active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.Parent) if (!n.Active || n.IsDestroyed) return false;
            return true;
        }
    }

    /// <summary>False when a canvas group above (or on) this node switched interaction off.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.Parent)
            {
                if (n.Group == null) continue;
                if (!n.Group.Interactable) return false;
                if (n.Group.IgnoreParentGroups) break;
            }
            return true;
        }
    }

    /// <summary>The first descendant (depth first) with the given name.</summary>
    public Node? Find(string name)
    {
        foreach (var c in Children.Raw)
        {
            if (c.Name == name) return c;
            var d = c.Find(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>The first descendant of type <typeparamref name="T"/>.</summary>
    public T? FindOfType<T>() where T : Node
    {
        foreach (var c in Children.Raw)
        {
            if (c is T t) return t;
            var d = c.FindOfType<T>();
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Moves this node to the front of its siblings (drawn first, beneath the others).</summary>
    public void SetAsFirstSibling() => Parent?.Children.Insert(0, this);

    /// <summary>Moves this node to the end of its siblings (drawn last, on top).</summary>
    public void SetAsLastSibling() => Parent?.Children.Insert(Parent.Children.Count, this);

    /// <summary>Removes the node from its parent and destroys it and its children.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        foreach (var t in Tweens.ToArray()) t.Kill();
        Tweens.Clear();
        foreach (var c in Children.Raw.ToArray()) c.Destroy();
        Parent?.Children.Remove(this);
        try
        {
            OnDestroy();
        }
        finally
        {
            Destroyed?.Invoke(this);
            Destroyed = null;
        }
    }

    /// <summary>Called once when the node is destroyed.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>Called every frame while active, after the node's tweens advanced.</summary>
    protected virtual void OnUpdate(FrameTime time) { }

    internal void UpdateTree(FrameTime time)
    {
        if (!Active || IsDestroyed) return;
        if (Tweens.Count > 0)
        {
            foreach (var t in Tweens.ToArray()) t.Advance(time);
            Tweens.RemoveAll(t => t.IsFinished);
        }
        OnUpdate(time);
        var list = Children.Raw;
        int version = Children.Version;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.UpdateTree(time);
            if (Children.Version == version) continue;
            // An update changed the children: go on after the one just updated, wherever it is now.
            version = Children.Version;
            int at = list.IndexOf(c);
            i = at >= 0 ? at : i - 1;
        }
    }

    /// <inheritdoc/>
    public override string ToString() => string.IsNullOrEmpty(Name) ? GetType().Name : $"{GetType().Name} '{Name}'";
}
