using System.Runtime.CompilerServices;

namespace Tintabloom.Coloring.Fill;

/// <summary>
/// The walls of a version-1 picture as one bit per pixel (set = wall), built lazily per row from the
/// row -> wall columns map and kept with that map. Each fill re-checks every row it touches against the
/// map (same set object, same count), so replacing a row's set or adding and removing walls is noticed.
/// </summary>
internal sealed class WallMap
{
    private static readonly ConditionalWeakTable<Dictionary<int, HashSet<int>>, WallMap> cache = new();

    private readonly Dictionary<int, HashSet<int>> source;
    private readonly ulong[] bits;
    private readonly bool[] hasRow;
    private readonly HashSet<int>?[] rowSource;
    private readonly int[] rowSourceCount;
    private readonly int[] checkedStamp;
    private int stamp;

    private WallMap(Dictionary<int, HashSet<int>> source, int size)
    {
        this.source = source;
        Size = size;
        Words = BitRow.WordsFor(size);
        bits = new ulong[Words * size];
        hasRow = new bool[size];
        rowSource = new HashSet<int>?[size];
        rowSourceCount = new int[size];
        checkedStamp = new int[size];
    }

    /// <summary>The canvas width and height.</summary>
    public int Size { get; }

    /// <summary>Words per row.</summary>
    public int Words { get; }

    /// <summary>The map's compiled form for a canvas of the given size, ready for one fill.</summary>
    public static WallMap For(Dictionary<int, HashSet<int>> walls, int size)
    {
        if (!cache.TryGetValue(walls, out var map) || map.Size != size)
        {
            map = new WallMap(walls, size);
            cache.AddOrUpdate(walls, map);
        }
        if (++map.stamp == int.MaxValue)
        {
            Array.Clear(map.checkedStamp);
            map.stamp = 1;
        }
        return map;
    }

    /// <summary>The compiled form the last fill over this map used, without starting a new fill.</summary>
    public static WallMap Peek(Dictionary<int, HashSet<int>> walls) =>
        cache.TryGetValue(walls, out var map) ? map : throw new InvalidOperationException("no fill ran over this walls map");

    /// <summary>Whether the row has an entry in the map (a row without one is closed).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool HasRow(int row)
    {
        if (checkedStamp[row] != stamp) Check(row);
        return hasRow[row];
    }

    /// <summary>The wall bits of a row; call <see cref="HasRow"/> for the row first in each fill.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ReadOnlySpan<ulong> Row(int row) => bits.AsSpan(row * Words, Words);

    /// <summary>Whether the pixel is a wall (columns outside the canvas count as walls).</summary>
    public bool IsWall(int row, int column) => (bits[row * Words + (column >> 6)] & (1UL << (column & 63))) != 0;

    private void Check(int row)
    {
        checkedStamp[row] = stamp;
        source.TryGetValue(row, out var set);
        if (ReferenceEquals(set, rowSource[row]) && (set == null || set.Count == rowSourceCount[row])) return;
        rowSource[row] = set;
        rowSourceCount[row] = set?.Count ?? 0;
        hasRow[row] = set != null;
        var span = bits.AsSpan(row * Words, Words);
        span.Clear();
        if (set == null) return;
        foreach (int c in set)
            if ((uint)c < (uint)Size) span[c >> 6] |= 1UL << (c & 63);
        // Columns past the right edge act as walls so searches stop at the canvas.
        int tail = Size & 63;
        if (tail != 0) span[Words - 1] |= ~0UL << tail;
    }
}
