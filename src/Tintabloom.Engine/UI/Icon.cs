using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;

namespace Tintabloom.Engine.UI;

/// <summary>One glyph of the icon font, centred in the node, chosen by codepoint or by name ("close", "home").</summary>
public sealed class Icon : Node, IColored
{
    private readonly List<GlyphPlacement> glyph = [new GlyphPlacement(0, 0, 0)];

    /// <summary>Codepoint of the icon.</summary>
    public int Codepoint { get; set; }

    /// <summary>Sets the codepoint by the icon's name; an unknown name shows nothing and is logged.</summary>
    public string IconName
    {
        get => iconName;
        set
        {
            iconName = value;
            Codepoint = FontFace.IconNames[value];
            if (Codepoint == 0) Log.Warn($"unknown icon name '{value}'");
        }
    }

    private string iconName = "";

    /// <summary>Glyph size in canvas units.</summary>
    public float FontSize { get; set; } = 48;

    /// <summary>Icon colour.</summary>
    public Color Color { get; set; } = Color.black;

    /// <inheritdoc/>
    protected override void OnDraw(IRenderer renderer, float alpha)
    {
        if (Codepoint == 0) return;
        var font = FontFace.Icons;
        float adv = font.Metrics.Advance(Codepoint, FontSize);
        float lh = font.Metrics.LineHeightAt(FontSize);
        var r = Rect;
        var origin = LocalToScreen(new Vector2(r.X + (r.Width - adv) / 2, r.Y + (r.Height - lh) / 2));
        float scale = new Vector2(WorldMatrix.M11, WorldMatrix.M12).Length();
        glyph[0] = new GlyphPlacement(Codepoint, 0, 0);
        renderer.DrawGlyphs(font, FontSize * scale, glyph, origin.X, origin.Y, scale, Color with { a = Color.a * alpha });
    }
}
