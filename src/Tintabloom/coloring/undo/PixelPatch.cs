using Tintabloom.Coloring.Fill;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Coloring.Undo;

/// <summary>
/// The earlier values of the pixels a fill is about to paint, kept run-length coded: before a fill most of them
/// are blank, so a region of millions of pixels costs a few entries per row.
/// </summary>
public sealed class PixelPatch
{
    private readonly List<(int start, int length, uint value)> spans = new();

    /// <summary>Number of coded spans (for tests and memory checks).</summary>
    public int SpanCount => spans.Count;

    /// <summary>Remembers the texture's pixels under every run of a region, widened by one pixel per side when asked.</summary>
    public static PixelPatch Capture(Texture2D texture, RegionRuns region, bool expandWidth)
    {
        var patch = new PixelPatch();
        int width = texture.Width, last = width - 1, grow = expandWidth ? 1 : 0;
        foreach (var run in region.Runs)
        {
            if ((uint)run.row >= (uint)texture.Height) continue;
            int a = Math.Max(run.minColumn - grow, 0), b = Math.Min(run.maxColumn + grow, last);
            if (a <= b) patch.AddRow(texture.Pixels, run.row * width + a, b - a + 1);
        }
        return patch;
    }

    /// <summary>Remembers a rectangle of the texture (clamped to it), for fills whose runs are not known beforehand.</summary>
    public static PixelPatch CaptureRect(Texture2D texture, int x, int y, int w, int h)
    {
        var patch = new PixelPatch();
        int x0 = Math.Clamp(x, 0, texture.Width), x1 = Math.Clamp(x + w, 0, texture.Width);
        int y0 = Math.Clamp(y, 0, texture.Height), y1 = Math.Clamp(y + h, 0, texture.Height);
        if (x1 <= x0) return patch;
        for (int row = y0; row < y1; row++) patch.AddRow(texture.Pixels, row * texture.Width + x0, x1 - x0);
        return patch;
    }

    /// <summary>Writes the remembered values back and marks the texture dirty (the caller uploads).</summary>
    public void Restore(Texture2D texture)
    {
        var px = texture.Pixels;
        int width = texture.Width;
        int minRow = int.MaxValue, maxRow = -1, minCol = int.MaxValue, maxCol = -1;
        foreach (var (start, length, value) in spans)
        {
            if (start < 0 || start + length > px.Length) continue;
            px.AsSpan(start, length).Fill(value);
            int row = start / width, col = start % width;
            minRow = Math.Min(minRow, row);
            maxRow = Math.Max(maxRow, row);
            minCol = Math.Min(minCol, col);
            maxCol = Math.Max(maxCol, col + length - 1);
        }
        if (maxRow >= 0) texture.MarkDirty(new RectInt(minCol, minRow, maxCol - minCol + 1, maxRow - minRow + 1));
    }

    private void AddRow(uint[] pixels, int start, int length)
    {
        var row = pixels.AsSpan(start, length);
        int i = 0;
        while (i < row.Length)
        {
            uint v = row[i];
            int j = i + 1;
            while (j < row.Length && row[j] == v) j++;
            // A span never crosses a row, so Restore can work out each span's row from its start.
            spans.Add((start + i, j - i, v));
            i = j;
        }
    }
}
