using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;

namespace Tintabloom.Engine.UI;

/// <summary>A block of text in the game font, wrapped to the node's width, aligned inside its rectangle.
/// Glyphs are rasterised at the pixel size they are drawn at, so text is crisp at every scale.</summary>
public class Text : Node, IColored
{
    private TextLayout? cached;
    private (string, float, float, float, FontFace?, float, float) cacheKey;

    /// <summary>The text shown.</summary>
    public string Value { get; set; } = "";

    /// <summary>Font size in canvas units (ascent plus descent).</summary>
    public float FontSize { get; set; } = 32;

    /// <summary>The colour of the glyphs.</summary>
    public Color Color { get; set; } = Color.black;

    /// <summary>The font; null is the game font.</summary>
    public FontFace? Font { get; set; }

    /// <summary>Horizontal alignment of the lines.</summary>
    public HorizontalAlign Align { get; set; } = HorizontalAlign.Left;

    /// <summary>Vertical alignment of the block.</summary>
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    /// <summary>Wraps lines at the node's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>When set, a text without wrapping that is wider than the node ends in "…".</summary>
    public bool Ellipsis { get; set; }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The laid-out text at the node's current width.</summary>
    public TextLayout Layout => LayoutFor(Wrap && Fitter is not { Enabled: true, Horizontal: FitMode.PreferredSize } ? Rect.Width : 0);

    /// <inheritdoc/>
    public override Vector2 GetPreferredSize()
    {
        bool fitsWidth = Fitter is { Enabled: true, Horizontal: FitMode.PreferredSize };
        float limit = Wrap && !fitsWidth ? base.GetPreferredSize().X : 0;
        var size = LayoutFor(limit).Size;
        var b = base.GetPreferredSize();
        return new Vector2(PreferredWidth >= 0 ? PreferredWidth : (fitsWidth ? size.X : b.X), PreferredHeight >= 0 ? PreferredHeight : size.Y);
    }

    private TextLayout LayoutFor(float width)
    {
        var font = Font ?? FontFace.Text;
        float h = Align switch { HorizontalAlign.Center => 0.5f, HorizontalAlign.Right => 1f, _ => 0f };
        float clip = Ellipsis && !Wrap ? Rect.Width : 0;
        var key = (Value, FontSize, width, h, font, LineSpacing, clip);
        if (cached != null && cacheKey == key) return cached;
        cacheKey = key;
        cached = TextLayout.Build(Shorten(Value, font, clip), font, FontSize, width, h, LineSpacing);
        return cached;
    }

    // Drops characters from the end until the text and an ellipsis fit in the width.
    private string Shorten(string text, FontFace font, float maxWidth)
    {
        if (maxWidth <= 0) return text;
        var m = font.Metrics;
        float width = 0;
        foreach (var ch in text) width += m.Advance(ch, FontSize);
        if (width <= maxWidth) return text;
        float dots = m.Advance('…', FontSize);
        int end = text.Length;
        while (end > 0 && width + dots > maxWidth) width -= m.Advance(text[--end], FontSize);
        return text[..end].TrimEnd() + "…";
    }

    /// <inheritdoc/>
    protected override void OnDraw(IRenderer renderer, float alpha)
    {
        if (Value.Length == 0) return;
        var layout = Layout;
        if (layout.Glyphs.Count == 0) return;
        var r = Rect;
        float x = r.X + Align switch { HorizontalAlign.Center => (r.Width - layout.Size.X) / 2, HorizontalAlign.Right => r.Width - layout.Size.X, _ => 0 };
        float y = r.Y + VerticalAlign switch { VerticalAlign.Middle => (r.Height - layout.Size.Y) / 2, VerticalAlign.Bottom => r.Height - layout.Size.Y, _ => 0 };
        var origin = LocalToScreen(new Vector2(x, y));
        float scale = new Vector2(WorldMatrix.M11, WorldMatrix.M12).Length();
        renderer.DrawGlyphs(Font ?? FontFace.Text, FontSize * scale, layout.Glyphs, origin.X, origin.Y, scale, Color with { a = Color.a * alpha });
    }
}
