namespace Tintabloom.Content.Compile.Regions;

/// <summary>4-connected component labelling on the square canvas (top-down, index y * size + x).</summary>
public static class ComponentLabeler
{
    /// <summary>Labels the components of open pixels; closed pixels get -1. Returns the number of components.</summary>
    public static int LabelOpen(ReadOnlySpan<bool> closed, int[] labels, int size)
    {
        for (int i = 0; i < labels.Length; i++) labels[i] = closed[i] ? -1 : int.MinValue;
        return Flood(labels, size, null);
    }

    /// <summary>Labels the components of equal keys; pixels with key &lt; 0 get -1. Returns the number of components.</summary>
    public static int LabelEqual(ReadOnlySpan<int> keys, int[] labels, int size)
    {
        for (int i = 0; i < labels.Length; i++) labels[i] = keys[i] < 0 ? -1 : int.MinValue;
        return Flood(labels, size, keys.ToArray());
    }

    private static int Flood(int[] labels, int size, int[]? keys)
    {
        int next = 0;
        var stack = new Stack<int>();
        for (int start = 0; start < labels.Length; start++)
        {
            if (labels[start] != int.MinValue) continue;
            int id = next++;
            int key = keys == null ? 0 : keys[start];
            labels[start] = id;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                int x = p % size;
                Visit(p - size, p >= size);
                Visit(p + size, p + size < labels.Length);
                Visit(p - 1, x > 0);
                Visit(p + 1, x < size - 1);
            }

            void Visit(int q, bool inside)
            {
                if (!inside || labels[q] != int.MinValue) return;
                if (keys != null && keys[q] != key) return;
                labels[q] = id;
                stack.Push(q);
            }
        }
        return next;
    }
}
