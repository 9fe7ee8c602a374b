using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tintabloom.Content.Catalogue;

/// <summary>A cheap fingerprint of content sources (names, sizes and times of their files) to tell whether a rebuild is due.</summary>
public static class ContentStamp
{
    /// <summary>The stamp of every file under the directories, plus a free text (such as the compiler's version).</summary>
    public static string Of(IEnumerable<string> directories, string? extra = null)
    {
        var sb = new StringBuilder(extra ?? "");
        foreach (var dir in directories.Select(Path.GetFullPath).Order(StringComparer.Ordinal))
        {
            sb.Append('\n').Append(dir);
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var info = new FileInfo(f);
                sb.Append('\n').Append(Path.GetRelativePath(dir, f)).Append('|').Append(info.Length.ToString(CultureInfo.InvariantCulture))
                    .Append('|').Append(info.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture));
            }
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())))[..32];
    }
}
