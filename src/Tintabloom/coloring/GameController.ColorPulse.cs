using System.Numerics;
using Tintabloom.Coloring.Fill;
using Tintabloom.Engine.Tweening;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>Seconds the palette takes to glide to a pulsed button out of view; then the button pulses.</summary>
    public const float PALETTE_GLIDE_SECONDS = 0.3f;

    /// <summary>The palette button last pulsed by a tap on a region of its colour (for tests and diagnostics).</summary>
    public UINumberController? lastPulsedButton;

    private Dictionary<uint, (UITextRegion region, UIColor color)>? regionsByCode;
    private List<UIColor>? codedColors;

    /// <summary>
    /// A tap that filled nothing: when it was on an unfilled region of another colour, that colour's palette
    /// button pulses (the palette glides to it first when it is out of view). No sound and nothing counted: it only says which colour it is.
    /// </summary>
    public void PulseColorAt(Point tapped)
    {
        var found = UnfilledRegionAt(tapped);
        if (found is not { } hit || hit.color == currentSelectedColor || hit.color.colorButton is not { IsDestroyed: false } button) return;
        bool glides = listColorController.GlideIntoView(button, PALETTE_GLIDE_SECONDS);
        PulsePaletteButton(button, glides ? PALETTE_GLIDE_SECONDS : 0);
    }

    /// <summary>Pops a palette button twice, back to its own size, after <paramref name="delay"/> seconds.</summary>
    public void PulsePaletteButton(UINumberController button, float delay = 0)
    {
        if (button.IsPressed) return;
        button.KillTweens();
        button.LocalScale = Vector2.One;
        var chain = button.Tween();
        if (delay > 0) chain = chain.Wait(delay);
        chain.ScaleTo(1.22f, 0.1f).Ease(Ease.OutQuad)
            .Then().ScaleTo(1f, 0.14f).Ease(Ease.InOutQuad)
            .Then().ScaleTo(1.12f, 0.1f).Ease(Ease.OutQuad)
            .Then().ScaleTo(1f, 0.16f).Ease(Ease.InOutQuad);
        lastPulsedButton = button;
    }

    /// <summary>The unfilled region under a canvas pixel, looking along the diagonals like the hit test when the
    /// pixel is on a line; null over a filled region, the paper outside, or nothing near.</summary>
    public (UITextRegion region, UIColor color)? UnfilledRegionAt(Point tapped)
    {
        var code = hintFillTexture;
        if (code == null) return null;
        var map = RegionsByCode();
        for (int offset = 0; offset <= MAX_HIT_OFFSET; offset++)
        {
            var candidates = offset == 0 ? [tapped] : GetNeiboughts(tapped, offset);
            foreach (var p in candidates)
            {
                if ((uint)p.x >= (uint)code.Width || (uint)p.y >= (uint)code.Height) continue;
                var c = code.GetPixel(p.x, p.y);
                if (c.a == 0) continue;
                // The first coded pixel decides: a filled region there is not a region of another colour to find.
                if (!map.TryGetValue(c.Packed, out var hit)) return null;
                return hit.region.isFinished ? null : hit;
            }
        }
        return null;
    }

    private Dictionary<uint, (UITextRegion region, UIColor color)> RegionsByCode()
    {
        if (regionsByCode != null && codedColors == uiColors) return regionsByCode;
        codedColors = uiColors;
        regionsByCode = new();
        foreach (var color in uiColors)
            foreach (var r in color.uiTextRegions)
                regionsByCode.TryAdd(r.region.GetColor().Packed, (r, color));
        return regionsByCode;
    }
}
