namespace Tintabloom.Engine.Graphics;

/// <summary>
/// Textures by key within a memory budget (4 bytes a pixel): adding one past the budget destroys the least
/// recently used ones. A texture a caller holds (<see cref="Retain"/>, e.g. while a cell shows it) is never
/// destroyed under it; it becomes evictable once every hold is released. The texture just added is never the
/// one dropped, so the budget can be passed by what is held plus that one. Main thread only.
/// </summary>
public sealed class TextureCache<TKey> where TKey : notnull
{
    /// <summary>A budget that keeps a screenful and more of list thumbnails.</summary>
    public const long DEFAULT_MAX_BYTES = 48L * 1024 * 1024;

    private sealed class Entry(TKey key, Texture2D texture)
    {
        public readonly TKey Key = key;
        public readonly Texture2D Texture = texture;
        public int Holds;
    }

    private readonly Dictionary<TKey, LinkedListNode<Entry>> entries = new();
    private readonly LinkedList<Entry> order = new(); // most recently used first

    public TextureCache(long maxBytes = DEFAULT_MAX_BYTES)
    {
        if (maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        MaxBytes = maxBytes;
    }

    /// <summary>The budget in bytes.</summary>
    public long MaxBytes { get; }

    /// <summary>Bytes of the textures kept now (held ones included).</summary>
    public long Bytes { get; private set; }

    /// <summary>How many textures are kept.</summary>
    public int Count => entries.Count;

    /// <summary>The bytes a texture costs here.</summary>
    public static long SizeOf(Texture2D t) => 4L * t.Width * t.Height;

    /// <summary>The texture under the key (now the most recently used), or null.</summary>
    public Texture2D? Get(TKey key)
    {
        if (!entries.TryGetValue(key, out var node)) return null;
        order.Remove(node);
        order.AddFirst(node);
        return node.Value.Texture;
    }

    /// <summary>Keeps a texture under the key (replacing and destroying an older one), then trims to the budget.</summary>
    public void Add(TKey key, Texture2D texture)
    {
        if (entries.TryGetValue(key, out var old))
        {
            if (old.Value.Texture == texture) return;
            Drop(old);
        }
        var node = order.AddFirst(new Entry(key, texture));
        entries[key] = node;
        Bytes += SizeOf(texture);
        Trim(node);
    }

    /// <summary>Holds the texture under the key so that it is not destroyed; false when there is none.</summary>
    public bool Retain(TKey key)
    {
        if (!entries.TryGetValue(key, out var node)) return false;
        node.Value.Holds++;
        return true;
    }

    /// <summary>Gives up one hold; the texture may be evicted again.</summary>
    public void Release(TKey key)
    {
        if (entries.TryGetValue(key, out var node) && node.Value.Holds > 0)
        {
            node.Value.Holds--;
            Trim(null);
        }
    }

    /// <summary>Destroys and forgets the texture under the key.</summary>
    public void Remove(TKey key)
    {
        if (entries.TryGetValue(key, out var node)) Drop(node);
    }

    /// <summary>Destroys every texture.</summary>
    public void Clear()
    {
        foreach (var node in entries.Values.ToList()) Drop(node);
    }

    private void Trim(LinkedListNode<Entry>? keep)
    {
        var node = order.Last;
        while (Bytes > MaxBytes && node != null)
        {
            var previous = node.Previous;
            if (node.Value.Holds == 0 && node != keep) Drop(node);
            node = previous;
        }
    }

    private void Drop(LinkedListNode<Entry> node)
    {
        order.Remove(node);
        entries.Remove(node.Value.Key);
        Bytes -= SizeOf(node.Value.Texture);
        node.Value.Texture.Destroy();
    }
}
