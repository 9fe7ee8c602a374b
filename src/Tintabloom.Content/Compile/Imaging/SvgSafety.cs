using System.Text.RegularExpressions;

namespace Tintabloom.Content.Compile.Imaging;

/// <summary>
/// Refuses an SVG from outside that would make the renderer reach beyond the file: entity declarations, and
/// links or style addresses that are neither inside the document ("#id") nor inline data ("data:").
/// </summary>
public static partial class SvgSafety
{
    /// <summary>Throws <see cref="InvalidDataException"/> with the reason when the file refers to anything outside itself.</summary>
    public static void Check(string path)
    {
        string text = File.ReadAllText(path);
        if (EntityDeclaration().IsMatch(text)) throw new InvalidDataException("the SVG declares XML entities, which are not accepted");
        foreach (Match m in Link().Matches(text))
        {
            var target = m.Groups["v"].Value.Trim();
            if (!IsInside(target)) throw new InvalidDataException($"the SVG links to an outside file ({Short(target)}), which is not accepted");
        }
        foreach (Match m in StyleAddress().Matches(text))
        {
            var target = m.Groups["v"].Value.Trim().Trim('\'', '"').Trim();
            if (!IsInside(target)) throw new InvalidDataException($"the SVG refers to an outside file ({Short(target)}), which is not accepted");
        }
        if (text.Contains("@import", StringComparison.OrdinalIgnoreCase)) throw new InvalidDataException("the SVG imports outside style sheets, which is not accepted");
    }

    private static bool IsInside(string target) =>
        target.Length == 0 || target.StartsWith('#') || target.StartsWith("data:", StringComparison.OrdinalIgnoreCase);

    private static string Short(string s) => s.Length <= 40 ? s : s[..40] + "…";

    [GeneratedRegex(@"<!ENTITY", RegexOptions.IgnoreCase)]
    private static partial Regex EntityDeclaration();

    [GeneratedRegex(@"\b(?:xlink:)?href\s*=\s*(?:""(?<v>[^""]*)""|'(?<v>[^']*)')", RegexOptions.IgnoreCase)]
    private static partial Regex Link();

    [GeneratedRegex(@"url\s*\((?<v>[^)]*)\)", RegexOptions.IgnoreCase)]
    private static partial Regex StyleAddress();
}
