using System.Globalization;

namespace Tintabloom.Content.Catalogue;

/// <summary>
/// The addresses of the content tree, root-relative. The game's menu settings point at these; a static host
/// serves the same tree with the same paths.
/// </summary>
public static class ContentPaths
{
    /// <summary>The category list (menu setting categoryUrl).</summary>
    public const string CATEGORY_LIST = "/catalogue/categories.json";

    /// <summary>The daily pictures (menu setting dailyArtUrl).</summary>
    public const string DAILY = "/catalogue/daily.json";

    /// <summary>The banner pages (menu setting topPageUrl).</summary>
    public const string PAGES = "/catalogue/pages.json";

    /// <summary>The news (menu setting newsUrl).</summary>
    public const string NEWS = "/catalogue/news.json";

    /// <summary>The achievements feed (menu setting achievementUrl).</summary>
    public const string ACHIEVEMENTS = "/catalogue/achievements.json";

    /// <summary>The music list (menu setting musicListUrl and the music list address of the game).</summary>
    public const string MUSIC_LIST = "/music/music.json";

    /// <summary>The base under which bonus lists lie ("/bonus/{name}.json"); the link handler's base address.</summary>
    public const string BONUS_BASE = "/bonus";

    /// <summary>Achievement picture shown while a level is open.</summary>
    public const string UNFINISHED_BADGE = "/003_Eagle.png";

    /// <summary>Achievement picture shown once a level is finished.</summary>
    public const string FINISHED_BADGE = "/004_Fish.png";

    /// <summary>A page about the game, opened in the browser from a banner and the news.</summary>
    public const string ABOUT_PAGE = "/about.html";

    /// <summary>The credits of the pictures' sources and authors.</summary>
    public const string CREDITS_PAGE = "/credits.html";

    /// <summary>The builder's own record of what it built; a dot name, so the content server never serves it.</summary>
    public const string MANIFEST_FILE = ".catalogue-build.json";

    /// <summary>The record list of one category.</summary>
    public static string CategoryRecords(int categoryId) => $"/catalogue/category/{N(categoryId)}.json";

    /// <summary>The contents of one pack.</summary>
    public static string PackContents(int packNumber) => $"/catalogue/packs/{N(packNumber)}.json";

    /// <summary>The banner image of one pack.</summary>
    public static string PackBanner(int packNumber) => $"/catalogue/art/pack_{N(packNumber)}.png";

    /// <summary>One reward list of the achievements.</summary>
    public static string Reward(int number) => $"/color_test/Reward{N(number)}.json";

    /// <summary>The bonus list behind a link with this bonus name (the name must be a plain word).</summary>
    public static string Bonus(string name) => $"{BONUS_BASE}/{Uri.EscapeDataString(name)}.json";

    /// <summary>A song file.</summary>
    public static string Song(string id, string extension) => $"/music/{Uri.EscapeDataString(id)}{extension}";

    /// <summary>Turns a path relative to the tree root ("pictures/12/piece.json.gz") into its address ("/pictures/12/piece.json.gz").</summary>
    public static string ToUrl(string relativePath) =>
        "/" + string.Join('/', relativePath.Split('/').Select(Uri.EscapeDataString));

    /// <summary>
    /// The file behind a root-relative address, or null when the address is not a plain path inside the root
    /// (dot segments, empty segments, backslashes, escaped separators).
    /// </summary>
    public static string? ToFile(string treeRoot, string url)
    {
        if (!url.StartsWith('/') || url.Contains('\\') || url.Contains('?') || url.Contains('#')) return null;
        var parts = url[1..].Split('/');
        var decoded = new string[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i].Contains('%') && ContainsEscapedSeparator(parts[i])) return null;
            string d;
            try { d = Uri.UnescapeDataString(parts[i]); }
            catch (UriFormatException) { return null; }
            if (d.Length == 0 || d.StartsWith('.') || d.Contains('/') || d.Contains('\\') || d.Contains(':')
                || d.Any(char.IsControl))
                return null;
            decoded[i] = d;
        }
        var root = Path.GetFullPath(treeRoot);
        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(decoded)));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    private static bool ContainsEscapedSeparator(string segment)
    {
        var s = segment.ToLowerInvariant();
        return s.Contains("%2e") || s.Contains("%2f") || s.Contains("%5c") || s.Contains("%00") || s.Contains("%25");
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
