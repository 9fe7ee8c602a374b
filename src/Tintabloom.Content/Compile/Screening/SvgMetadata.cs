using System.Net;
using System.Text.RegularExpressions;

namespace Tintabloom.Content.Compile.Screening;

/// <summary>Title and author from an SVG's embedded Dublin Core metadata.</summary>
public static partial class SvgMetadata
{
    /// <summary>Reads the title and creator; either may be null.</summary>
    public static (string? title, string? author) Read(string svgText)
    {
        string? title = null, author = null;
        var m = TitleRegex().Match(svgText);
        if (m.Success) title = Clean(m.Groups[1].Value);
        var c = CreatorRegex().Match(svgText);
        if (c.Success) author = Clean(c.Groups[1].Value);
        return (title, author);
    }

    private static string? Clean(string s)
    {
        s = WebUtility.HtmlDecode(s).Trim();
        return s.Length == 0 ? null : s;
    }

    [GeneratedRegex(@"<dc:title>([^<]*)</dc:title>")]
    private static partial Regex TitleRegex();

    [GeneratedRegex(@"<dc:creator>\s*<cc:Agent>\s*<dc:title>([^<]*)</dc:title>")]
    private static partial Regex CreatorRegex();
}
