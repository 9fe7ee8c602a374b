namespace Tintabloom.Content.Compile.Regions;

/// <summary>Binary morphology on square masks.</summary>
public static class Morphology
{
    /// <summary>Square dilation by <paramref name="radius"/> pixels (separable max filter).</summary>
    public static bool[] Dilate(ReadOnlySpan<bool> mask, int size, int radius)
    {
        var tmp = CanvasPool.Rent<bool>(mask.Length);
        var result = CanvasPool.Rent<bool>(mask.Length);
        for (int y = 0; y < size; y++)
        {
            int row = y * size, last = -1_000_000;
            for (int x = 0; x < size; x++)
            {
                // Track the nearest set pixel to the left; a set pixel ahead within radius is found by a look-ahead.
                if (mask[row + x]) last = x;
                tmp[row + x] = x - last <= radius;
            }
            last = 1_000_000;
            for (int x = size - 1; x >= 0; x--)
            {
                if (mask[row + x]) last = x;
                if (last - x <= radius) tmp[row + x] = true;
            }
        }
        // Columns row by row (the nearest set row above and below each column), which walks memory in order.
        var lastRow = new int[size];
        Array.Fill(lastRow, -1_000_000);
        for (int y = 0; y < size; y++)
        {
            int row = y * size;
            for (int x = 0; x < size; x++)
            {
                if (tmp[row + x]) lastRow[x] = y;
                result[row + x] = y - lastRow[x] <= radius;
            }
        }
        Array.Fill(lastRow, 1_000_000);
        for (int y = size - 1; y >= 0; y--)
        {
            int row = y * size;
            for (int x = 0; x < size; x++)
            {
                if (tmp[row + x]) lastRow[x] = y;
                if (lastRow[x] - y <= radius) result[row + x] = true;
            }
        }
        CanvasPool.Return(tmp);
        return result;
    }
}
