using System.Text;

namespace Tintabloom.Content.Compile.Screening;

/// <summary>Copies chosen drawings into the sources folder and lists them in the manifest and the credits.</summary>
public static class SourceAdopter
{
    /// <summary>
    /// Adds each chosen drawing under <c>{sourcesRoot}/{category}/</c>; entries already in the manifest keep
    /// their ids, new ones get ids after the highest in use. Rewrites the manifest and CREDITS.md.
    /// </summary>
    public static int Adopt(string sourcesRoot, IEnumerable<ScreenResult> chosen)
    {
        var manifest = File.Exists(Path.Combine(sourcesRoot, PictureManifest.FILE_NAME)) ? PictureManifest.Read(sourcesRoot) : new List<PictureSource>();
        var byKey = manifest.ToDictionary(s => s.Key);
        int next = manifest.Count == 0 ? 1 : manifest.Max(s => s.Id) + 1;
        int added = 0;
        foreach (var r in chosen)
        {
            string key = Path.GetFileNameWithoutExtension(r.Path);
            if (byKey.ContainsKey(key)) continue;
            string rel = $"{r.Category}/{key}.svg";
            Directory.CreateDirectory(Path.Combine(sourcesRoot, r.Category));
            File.Copy(r.Path, Path.Combine(sourcesRoot, rel), overwrite: true);
            var entry = new PictureSource
            {
                Id = next++, Key = key, Title = TitleOf(r.Title, key), Category = r.Category, Source = rel, Author = r.Author,
                Finished = next % 4 == 0,
            };
            manifest.Add(entry);
            byKey[key] = entry;
            added++;
        }
        PictureManifest.Write(sourcesRoot, manifest);
        WriteCredits(sourcesRoot, manifest);
        return added;
    }

    /// <summary>Writes CREDITS.md for every vendored drawing in the manifest.</summary>
    public static void WriteCredits(string sourcesRoot, IEnumerable<PictureSource> manifest)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Credits");
        sb.AppendLine();
        sb.AppendLine("The drawings in this folder come from the Open Clip Art Library as packaged by Debian (`openclipart-svg`).");
        sb.AppendLine("Each was dedicated to the public domain by its author (Creative Commons Public Domain Dedication).");
        sb.AppendLine("Authors are as given in each drawing's embedded metadata; titles are the catalogue's display titles.");
        sb.AppendLine();
        sb.AppendLine("| Id | File | Title | Author |");
        sb.AppendLine("|---|---|---|---|");
        foreach (var s in manifest.Where(s => s.Source != null).OrderBy(s => s.Id))
            sb.AppendLine($"| {s.Id} | {s.Source} | {Escape(s.Title)} | {Escape(s.Author ?? "unknown")} |");
        File.WriteAllText(Path.Combine(sourcesRoot, "CREDITS.md"), sb.ToString());
    }

    /// <summary>A readable title: the metadata title without library boilerplate, else the file name.</summary>
    public static string TitleOf(string? metadataTitle, string key)
    {
        string t = metadataTitle ?? "";
        int dash = t.LastIndexOf(" - ", StringComparison.Ordinal);
        if (t.StartsWith("Clipart by", StringComparison.OrdinalIgnoreCase) && dash > 0) t = t[(dash + 3)..];
        if (string.IsNullOrWhiteSpace(t) || t.Length > 40) t = key.Replace('_', ' ').Replace('-', ' ');
        t = t.Trim();
        return t.Length == 0 ? key : char.ToUpperInvariant(t[0]) + t[1..];
    }

    private static string Escape(string s) => s.Replace("|", "/").Replace("\n", " ");
}
