using System.Globalization;
using System.Text.RegularExpressions;

namespace Tintabloom.Menu;

/// <summary>A parsed bonus link: the bonus list's name and the link's id.</summary>
public sealed partial record BonusLink(string bonusName, int linkId)
{
    /// <summary>A bonus name becomes a path segment on the content server, so it is held to plain characters.</summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex NamePattern();

    /// <summary>True for a name that may name a bonus list.</summary>
    public static bool IsValidName(string? name) => name != null && NamePattern().IsMatch(name);

    /// <summary>
    /// The app-scheme form, "{scheme}://NAME?id=N": the part before "?" without the scheme prefix is the name,
    /// the first "id" pair the id. Null when it is malformed.
    /// </summary>
    public static BonusLink? ParseScheme(string url, string scheme)
    {
        int q = url.IndexOf('?');
        if (q < 0) return null;
        var name = url[..q].Replace(scheme + "://", "", StringComparison.Ordinal);
        string? id = null;
        foreach (var (k, v) in Pairs(url[q..]))
            if (k == "id")
            {
                id = v;
                break;
            }
        return Make(name, id);
    }

    /// <summary>
    /// The web form, "{httpScheme}...?bonus=NAME&amp;id=N" with at least two pairs; a name given twice takes its
    /// last value. Null when it is malformed.
    /// </summary>
    public static BonusLink? ParseHttp(string url)
    {
        int q = url.IndexOf('?');
        if (q < 0) return null;
        var pairs = Pairs(url[q..]);
        if (pairs.Count < 2) return null;
        string? name = null, id = null;
        foreach (var (k, v) in pairs)
        {
            if (k == "bonus") name = v;
            else if (k == "id") id = v;
        }
        return Make(name, id);
    }

    // From the first "?" on, every "?" removed, trimmed, split at "&"; a pair counts when "=" splits it in exactly two.
    private static List<(string, string)> Pairs(string query)
    {
        var list = new List<(string, string)>();
        foreach (var part in query.Replace("?", "", StringComparison.Ordinal).Trim().Split('&'))
        {
            var kv = part.Split('=');
            if (kv.Length == 2) list.Add((kv[0], kv[1]));
        }
        return list;
    }

    private static BonusLink? Make(string? name, string? id)
    {
        if (!IsValidName(name) || string.IsNullOrEmpty(id)) return null;
        if (!int.TryParse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return null;
        return new BonusLink(name!, n);
    }
}
