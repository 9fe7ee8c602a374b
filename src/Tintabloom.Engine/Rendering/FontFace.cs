using Tintabloom.Engine.Core;

namespace Tintabloom.Engine.Rendering;

/// <summary>A font file with its metrics; the window renderer rasterises it at each pixel size it is drawn at.</summary>
public sealed class FontFace
{
    private static FontFace? text;
    private static FontFace? icons;
    private static IconNames? iconNames;

    private FontFace(string path, TtfMetrics metrics)
    {
        Path = path;
        Metrics = metrics;
    }

    /// <summary>Full path of the font file.</summary>
    public string Path { get; }

    /// <summary>Metrics used for measuring and placing glyphs.</summary>
    public TtfMetrics Metrics { get; }

    /// <summary>True for the icon font (the renderer loads only the codepoints used).</summary>
    public bool IsIconFont { get; private init; }

    /// <summary>The font of all text (Quicksand Bold).</summary>
    public static FontFace Text => text ??= Load("fonts/Quicksand-Bold.ttf", false);

    /// <summary>The icon font (Material Design icons).</summary>
    public static FontFace Icons => icons ??= Load("fonts/MaterialIcons-Regular.ttf", true);

    /// <summary>Icon names to codepoints ("close" -> U+E5CD).</summary>
    public static IconNames IconNames => iconNames ??= IconNames.Load(Assets.Require("fonts/MaterialIcons-codepoints.txt"));

    /// <summary>Loads a font file relative to the assets folder; a missing file throws <see cref="AssetMissingException"/>.</summary>
    public static FontFace Load(string relative, bool iconFont)
    {
        var path = Assets.Require(relative);
        try
        {
            return new FontFace(path, new TtfMetrics(File.ReadAllBytes(path))) { IsIconFont = iconFont };
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"font file {path} is damaged: {e.Message}", e);
        }
    }
}
