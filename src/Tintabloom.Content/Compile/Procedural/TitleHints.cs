namespace Tintabloom.Content.Compile.Procedural;

/// <summary>
/// What a picture's title promises a player: the colour it names ("Ruby Glass", "Bluebell Trio"), how many
/// flowers ("Trio", "Bloom", "Bouquet") and a pot ("Pot", "Vase", "Basket"). Generators draw what the title
/// says; the audit checks the colour of every picture against its title.
/// </summary>
public sealed record TitleHints(string? ColourWord, float? Hue, int[]? FlowerHeads, bool? Pot)
{
    /// <summary>Hues (HSL degrees) of the words that name a colour. Words of no clear colour are left out.</summary>
    public static readonly IReadOnlyDictionary<string, float> Hues = new Dictionary<string, float>(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = 0, ["poppy"] = 4, ["tulip"] = 355, ["ruby"] = 350, ["rosewood"] = 352, ["crimson"] = 348,
        ["garnet"] = 345, ["camellia"] = 345, ["hibiscus"] = 345, ["rose"] = 340, ["pink"] = 320, ["peony"] = 330,
        ["lotus"] = 330, ["cosmos"] = 320, ["magenta"] = 310, ["orchid"] = 300, ["plum"] = 295, ["purple"] = 285,
        ["violet"] = 275, ["lavender"] = 270, ["aster"] = 268, ["twilight"] = 258, ["iris"] = 255, ["indigo"] = 245,
        ["bluebell"] = 225, ["sapphire"] = 222, ["blue"] = 220, ["harbor"] = 210, ["azure"] = 205, ["ocean"] = 205,
        ["frost"] = 198, ["glacier"] = 195, ["peacock"] = 190, ["lagoon"] = 185, ["turquoise"] = 175, ["teal"] = 180,
        ["jade"] = 155, ["juniper"] = 150, ["emerald"] = 145, ["clover"] = 125, ["green"] = 120, ["willow"] = 95,
        ["moss"] = 85, ["lime"] = 80, ["citrus"] = 62, ["lemon"] = 58, ["yellow"] = 55, ["citrine"] = 54,
        ["sunflower"] = 50, ["golden"] = 46, ["gold"] = 46, ["saffron"] = 42, ["topaz"] = 40, ["amber"] = 38,
        ["marigold"] = 35, ["orange"] = 30, ["sunrise"] = 26, ["papaya"] = 24, ["cinnamon"] = 22, ["dawn"] = 18,
        ["ember"] = 14, ["coral"] = 10,
    };

    private static readonly HashSet<string> bunchWords = new(StringComparer.OrdinalIgnoreCase) { "bouquet", "posy", "blooms", "flowers", "basket", "bunch" };
    private static readonly HashSet<string> potWords = new(StringComparer.OrdinalIgnoreCase) { "pot", "vase", "basket" };

    /// <summary>No promise at all (a title without any of the words).</summary>
    public static readonly TitleHints None = new(null, null, null, null);

    /// <summary>Reads a title's promises.</summary>
    public static TitleHints Of(string? title)
    {
        if (string.IsNullOrWhiteSpace(title)) return None;
        var words = System.Text.RegularExpressions.Regex.Split(title, @"[^\p{L}]+");
        string? colour = words.FirstOrDefault(w => w.Length > 0 && Hues.ContainsKey(w));
        int[]? heads = null;
        if (words.Any(w => w.Equals("trio", StringComparison.OrdinalIgnoreCase))) heads = [3];
        else if (words.Any(bunchWords.Contains)) heads = [5, 7];
        else if (words.Any(w => w.Equals("bloom", StringComparison.OrdinalIgnoreCase))) heads = [1];
        bool? pot = words.Any(potWords.Contains) ? true : null;
        return new TitleHints(colour?.ToLowerInvariant(), colour == null ? null : Hues[colour], heads, pot);
    }

    /// <summary>The smaller angle between two hues, in degrees (0 to 180).</summary>
    public static float HueDistance(float a, float b)
    {
        float d = Math.Abs(a - b) % 360;
        return d > 180 ? 360 - d : d;
    }
}
