using System.Collections;

namespace Tintabloom.Engine.UI;

/// <summary>The ordered children of a node; adding a node re-parents it. Later children draw on top.</summary>
public sealed class NodeList : IEnumerable<Node>
{
    private readonly Node owner;
    private readonly List<Node> items = [];

    internal NodeList(Node owner) => this.owner = owner;

    /// <summary>Number of children.</summary>
    public int Count => items.Count;

    /// <summary>The child at <paramref name="index"/>.</summary>
    public Node this[int index] => items[index];

    /// <summary>Appends a child (the last one draws on top).</summary>
    public void Add(Node child) => Insert(items.Count, child);

    /// <summary>Inserts a child at <paramref name="index"/>, removing it from its previous parent.</summary>
    public void Insert(int index, Node child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child == owner) throw new InvalidOperationException("a node cannot be its own child");
        for (var p = owner; p != null; p = p.Parent)
            if (p == child) throw new InvalidOperationException("a node cannot be added below itself");
        if (child.Parent != null)
        {
            int old = child.Parent.Children.IndexOf(child);
            if (child.Parent == owner && old < index) index--;
            child.Parent.Children.items.RemoveAt(old);
            child.Parent.Children.Version++;
        }
        items.Insert(Math.Clamp(index, 0, items.Count), child);
        child.Parent = owner;
        Version++;
    }

    /// <summary>Removes a child; false when it was not one.</summary>
    public bool Remove(Node child)
    {
        if (!items.Remove(child)) return false;
        child.Parent = null;
        Version++;
        return true;
    }

    /// <summary>Position of a child, or -1.</summary>
    public int IndexOf(Node child) => items.IndexOf(child);

    /// <summary>Destroys every child.</summary>
    public void Clear()
    {
        foreach (var c in items.ToArray()) c.Destroy();
    }

    internal List<Node> Raw => items;

    /// <summary>Changes on every insertion and removal, so that a walk can notice a change made under it.</summary>
    internal int Version { get; private set; }

    /// <inheritdoc/>
    public IEnumerator<Node> GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
