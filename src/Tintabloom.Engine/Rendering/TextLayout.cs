using System.Numerics;

namespace Tintabloom.Engine.Rendering;

/// <summary>Breaks text into lines (on spaces; a word too long for a line after a "/" if it has one, else anywhere)
/// and places glyphs.</summary>
public sealed class TextLayout
{
    /// <summary>The glyphs, positions relative to the block's top-left in the units of the size given.</summary>
    public List<GlyphPlacement> Glyphs { get; } = [];

    /// <summary>Width of each line.</summary>
    public List<float> LineWidths { get; } = [];

    /// <summary>Size of the whole block.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Lays out <paramref name="text"/>; <paramref name="maxWidth"/> &lt;= 0 or infinity means no wrapping.</summary>
    public static TextLayout Build(string text, FontFace font, float size, float maxWidth, float horizontalAlign, float lineSpacing = 1f)
    {
        var layout = new TextLayout();
        var m = font.Metrics;
        float lineHeight = m.LineHeightAt(size) * lineSpacing;
        bool wrap = maxWidth > 0 && !float.IsInfinity(maxWidth);
        var lines = new List<(int Start, int End, float Width)>();
        var cps = ToCodepoints(text);
        var adv = new float[cps.Length];
        for (int i = 0; i < cps.Length; i++) adv[i] = cps[i] == '\n' ? 0 : m.Advance(cps[i], size);

        int lineStart = 0;
        float width = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        int lastSlash = -1;
        for (int i = 0; i < cps.Length; i++)
        {
            int c = cps[i];
            if (c == '\n')
            {
                lines.Add((lineStart, i, width));
                lineStart = i + 1;
                width = 0;
                lastSpace = -1;
                lastSlash = -1;
                continue;
            }
            if (wrap && width + adv[i] > maxWidth && i > lineStart && c != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    lines.Add((lineStart, lastSpace, widthAtSpace));
                    lineStart = lastSpace + 1;
                    width = 0;
                    for (int k = lineStart; k < i; k++) width += adv[k];
                }
                else
                {
                    // A path breaks after its last "/" on the line, so that its parts stay whole where they can.
                    int end = lastSlash >= lineStart && lastSlash + 1 < i ? lastSlash + 1 : i;
                    float w = 0;
                    for (int k = lineStart; k < end; k++) w += adv[k];
                    lines.Add((lineStart, end, w));
                    lineStart = end;
                    width = 0;
                    for (int k = lineStart; k < i; k++) width += adv[k];
                }
                lastSpace = -1;
                // A break at a space can carry slashes of a long word onto the new line; they still count.
                lastSlash = LastSlash(cps, lineStart, i);
            }
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            else if (c == '/') lastSlash = i;
            width += adv[i];
        }
        lines.Add((lineStart, cps.Length, width));

        float blockWidth = 0;
        foreach (var l in lines) blockWidth = Math.Max(blockWidth, TrimmedWidth(l, cps, adv));
        float y = 0;
        foreach (var l in lines)
        {
            float w = TrimmedWidth(l, cps, adv);
            float x = (blockWidth - w) * horizontalAlign;
            for (int i = l.Start; i < l.End; i++)
            {
                if (cps[i] != ' ') layout.Glyphs.Add(new GlyphPlacement(cps[i], x, y));
                x += adv[i];
            }
            layout.LineWidths.Add(w);
            y += lineHeight;
        }
        layout.Size = new Vector2(blockWidth, lines.Count * lineHeight);
        return layout;
    }

    private static int LastSlash(int[] cps, int start, int end)
    {
        for (int k = end - 1; k >= start; k--)
            if (cps[k] == '/') return k;
        return -1;
    }

    private static float TrimmedWidth((int Start, int End, float Width) l, int[] cps, float[] adv)
    {
        float w = 0;
        int end = l.End;
        while (end > l.Start && cps[end - 1] == ' ') end--;
        for (int i = l.Start; i < end; i++) w += adv[i];
        return w;
    }

    private static int[] ToCodepoints(string s)
    {
        var list = new List<int>(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                list.Add(char.ConvertToUtf32(s[i], s[i + 1]));
                i++;
            }
            else if (s[i] != '\r') list.Add(s[i]);
        }
        return [.. list];
    }
}
