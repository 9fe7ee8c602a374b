using System.Globalization;

namespace Tintabloom.Content.Catalogue;

/// <summary>Turns the compiler's category keys into titled categories with ids that stay the same from build to build.</summary>
internal static class CategoryGroups
{
    internal sealed record Group(int Id, string Title, string[] Keys);

    /// <summary>Known groups, in the order of the category bar.</summary>
    public static readonly Group[] Known =
    {
        new(10, "Animals", new[] { "animals", "animal", "pets", "wildlife", "cats", "dogs", "insects", "butterflies" }),
        new(11, "Birds", new[] { "birds", "bird" }),
        new(12, "Sea life", new[] { "sea", "ocean", "fish", "marine", "sealife", "sea-life" }),
        new(13, "Flowers", new[] { "flowers", "flower", "floral", "plants", "garden" }),
        new(14, "Mandalas", new[] { "mandala", "mandalas" }),
        new(15, "Patterns", new[] { "pattern", "patterns", "geometric", "geometry", "abstract", "tiles" }),
        new(16, "Nature", new[] { "nature", "landscape", "landscapes", "scenes", "scene", "scenery", "trees" }),
        new(17, "Food", new[] { "food", "fruit", "fruits", "sweets" }),
        new(18, "Fantasy", new[] { "fantasy", "magic", "dragons", "unicorns" }),
        new(19, "Holidays", new[] { "holidays", "holiday", "christmas", "seasons" }),
        new(20, "Things", new[] { "objects", "things", "buildings" }),
        new(21, "People", new[] { "people", "portraits" }),
        new(22, "Vehicles", new[] { "vehicles", "vehicle", "transport", "cars" }),
    };

    /// <summary>Derived and fixed categories.</summary>
    public const int NEW = 1, ALL = 2, PACKS = 40, QUICK = 30, CHALLENGE = 31, CLASSIC = 32, PAINTED = 33, BONUS = 99;

    /// <summary>The group of a key: a known one, or one titled after the key with an id from a stable hash.</summary>
    public static Group Of(string key, ISet<int> takenIds)
    {
        var k = (key ?? "").Trim().ToLowerInvariant();
        foreach (var g in Known)
            if (g.Keys.Contains(k)) return g;
        var id = 100 + (int)(Fnv(k) % 800);
        while (takenIds.Contains(id)) id = id == 899 ? 100 : id + 1;
        return new Group(id, TitleOf(k), new[] { k });
    }

    private static string TitleOf(string key)
    {
        var words = key.Replace('_', ' ').Replace('-', ' ').Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return "More";
        var t = string.Join(' ', words);
        return CultureInfo.InvariantCulture.TextInfo.ToUpper(t[0]) + t[1..];
    }

    private static uint Fnv(string s)
    {
        var h = 2166136261u;
        foreach (var c in s) { h ^= c; h *= 16777619u; }
        return h;
    }
}
