using SkiaSharp;
using Tintabloom.Content.Compile.Imaging;

namespace Tintabloom.Content.Compile.Procedural;

/// <summary>Our own generated pictures: each generator draws flat-coloured art on the canvas from a seed.</summary>
public static class ProceduralArt
{
    /// <summary>Generator names and the category their pictures belong to.</summary>
    public static readonly IReadOnlyDictionary<string, string> Generators = new Dictionary<string, string>
    {
        ["mandala"] = "mandala",
        ["tiling"] = "patterns",
        ["stained-glass"] = "patterns",
        ["landscape"] = "places",
        ["flower"] = "flowers",
        ["butterfly"] = "animals",
        ["fish"] = "animals",
    };

    /// <summary>
    /// Draws the named generator's picture for a seed, keeping the promises of its title (the colour it names,
    /// the flowers and pot it mentions); throws <see cref="InvalidDataException"/> for an unknown generator.
    /// </summary>
    public static RgbaImage Render(string generator, int seed, TitleHints? hints = null)
    {
        hints ??= TitleHints.None;
        if (!Generators.ContainsKey(generator)) throw new InvalidDataException($"unknown generator: {generator}");
        return SkiaImages.DrawInto(Canvas.SIZE, Canvas.SIZE, canvas =>
        {
            canvas.Clear(SKColors.White);
            var rng = new Random(seed * 7919 + generator.Length);
            switch (generator)
            {
                case "mandala": MandalaArt.Draw(canvas, rng, hints.Hue); break;
                case "tiling": TilingArt.Draw(canvas, rng, hints.Hue); break;
                case "stained-glass": StainedGlassArt.Draw(canvas, rng, hints.Hue); break;
                case "landscape": LandscapeArt.Draw(canvas, rng); break;
                case "flower": FlowerArt.Draw(canvas, rng, hints); break;
                case "butterfly": CreatureArt.Butterfly(canvas, rng); break;
                case "fish": CreatureArt.Fish(canvas, rng); break;
            }
        });
    }

    /// <summary>Draws the path built so far.</summary>
    public static void DrawPath(SKCanvas canvas, SKPathBuilder builder, SKPaint paint)
    {
        using var path = builder.Snapshot();
        canvas.DrawPath(path, paint);
    }

    /// <summary>A flat fill paint without antialiasing, so colours stay exact.</summary>
    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = false, Style = SKPaintStyle.Fill };

    /// <summary>Bright, clearly different colours: hues spread round the wheel from a random start.</summary>
    public static SKColor[] Vivid(Random rng, int count)
    {
        float baseHue = rng.NextSingle() * 360, step = 360f / count + 20 + rng.Next(30);
        var colors = new SKColor[count];
        for (int i = 0; i < count; i++)
            colors[i] = SKColor.FromHsl((baseHue + step * i) % 360, 65 + rng.Next(25), 45 + (i * 29 % 30));
        return colors;
    }

    /// <summary>
    /// A harmonious palette around a base hue: random, or the given one (a title's colour), which then stays
    /// the main colour: a narrower spread around it and fewer complementary accents.
    /// </summary>
    public static SKColor[] Palette(Random rng, int count, float? mainHue = null)
    {
        float baseHue = rng.NextSingle() * 360;
        float spread = 40 + rng.NextSingle() * 120;
        float accents = 0.3f;
        if (mainHue is float h)
        {
            spread = 30 + (spread - 40) / 3;
            baseHue = h - spread / 2 + 360;
            accents = 0.12f;
        }
        var colors = new SKColor[count];
        for (int i = 0; i < count; i++)
        {
            float hue = (baseHue + spread * i / Math.Max(1, count - 1) + (i % 2) * 180 * (rng.NextSingle() < accents ? 1 : 0)) % 360;
            // A named colour keeps its saturation: dull oranges and yellows read as brown and olive.
            float sat = mainHue == null ? 35 + rng.NextSingle() * 50 : 55 + rng.NextSingle() * 35;
            float light = 38 + (i * 37 % 45);
            colors[i] = SKColor.FromHsl(hue, sat, light);
        }
        return colors;
    }
}
