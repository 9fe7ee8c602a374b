using System.Collections.Concurrent;

namespace Tintabloom.Content.Compile;

/// <summary>
/// Reuses canvas-sized work arrays between pictures. A compile touches dozens of 4M-element arrays; pooling
/// them keeps a parallel build's memory near the working set instead of the garbage rate.
/// Only arrays of exactly <see cref="Canvas.AREA"/> elements are pooled; rented arrays are cleared.
/// </summary>
public static class CanvasPool
{
    private const int MAX_POOLED = 48;

    private static readonly ConcurrentBag<Action> clears = new();

    private static class Bag<T>
    {
        public static readonly ConcurrentBag<T[]> Items = new();

        static Bag() => clears.Add(() => Items.Clear());
    }

    /// <summary>Drops every pooled array, so memory can go back to the system once no more pictures are compiled.</summary>
    public static void Clear()
    {
        foreach (var clear in clears) clear();
    }

    /// <summary>A cleared array of the given length (pooled when it is canvas-sized).</summary>
    public static T[] Rent<T>(int length = Canvas.AREA)
    {
        if (length == Canvas.AREA && Bag<T>.Items.TryTake(out var a))
        {
            Array.Clear(a);
            return a;
        }
        return new T[length];
    }

    /// <summary>Hands an array back once nothing uses it any more; null and other sizes are ignored.</summary>
    public static void Return<T>(T[]? array)
    {
        if (array == null || array.Length != Canvas.AREA || Bag<T>.Items.Count >= MAX_POOLED) return;
        Bag<T>.Items.Add(array);
    }
}
