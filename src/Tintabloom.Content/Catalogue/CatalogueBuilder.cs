using System.Globalization;
using Tintabloom.Content.Compile;
using Tintabloom.Content.Catalogue.Documents;
using Tintabloom.Content.Tree;

namespace Tintabloom.Content.Catalogue;

/// <summary>
/// Writes every document of the content server into a static tree beside the compiled pictures: categories and
/// their lists, daily pictures, banner pages, news, achievements with rewards, music, packs and bonus lists.
/// </summary>
public static partial class CatalogueBuilder
{
    /// <summary>Pack and daily records get ids of their own; picture ids must stay below this.</summary>
    public const int MAX_PICTURE_ID = 900_000;

    /// <summary>Builds the whole catalogue for the pictures into the tree whose root holds their files.</summary>
    /// <remarks>
    /// <paramref name="knownChecksums"/> are taken as they are for the files they list instead of hashing them: a
    /// rewrite of the documents must not record a damaged picture file as the good one.
    /// </remarks>
    public static CatalogueBuildResult Build(IReadOnlyList<CompiledPicture> pictures, string treeRoot, DateOnly today,
        CatalogueOptions? options = null, IProgress<ContentBuildProgress>? progress = null,
        IReadOnlyDictionary<string, FileChecksum>? knownChecksums = null)
    {
        options ??= new CatalogueOptions();
        var root = Path.GetFullPath(treeRoot);
        var writer = new TreeWriter(root);
        var skipped = new List<string>();
        var accepted = Accept(pictures, root, skipped, options.Provisional);
        var previous = CatalogueManifest.TryLoad(root);

        // 1. Category lists, packs and the category bar.
        progress?.Report(new ContentBuildProgress("catalogue", 0, 4, "categories"));
        var groups = GroupsOf(accepted);
        var categoryCount = WriteCategories(writer, accepted, groups);

        // 2. Daily pictures, banner pages and achievements, which move with the date.
        progress?.Report(new ContentBuildProgress("catalogue", 1, 4, "daily pictures"));
        var assignments = previous?.DailyAssignments ?? new Dictionary<string, int>();
        WriteDated(writer, accepted, groups, today, options.DailyDays, assignments);

        // 3. News, achievements, rewards, bonus lists, pages for the browser and badges.
        progress?.Report(new ContentBuildProgress("catalogue", 2, 4, "achievements"));
        WriteNews(writer, accepted, groups);
        WriteRewards(writer, accepted, groups);
        WriteBonusLists(writer, accepted, groups);
        WriteWebPages(writer, accepted, groups);

        // 4. Songs, kept from the last build when their recipe did not change.
        progress?.Report(new ContentBuildProgress("catalogue", 3, 4, "music"));
        var songs = Music.MusicShelf.Publish(writer, options, previous?.Songs, progress);

        // Files of pictures still to be compiled have nothing to be checked against yet.
        if (!options.Provisional)
            foreach (var p in accepted)
                foreach (var f in FilesOf(p)) writer.Keep(ContentPaths.ToUrl(f));

        var known = knownChecksums ?? new Dictionary<string, FileChecksum>();
        var checksums = FileChecksum.OfAll(root, writer.Written.Where(u => !known.ContainsKey(u)));
        foreach (var url in writer.Written)
            if (known.TryGetValue(url, out var sum)) checksums[url] = sum;
        lock (CatalogueManifest.Gate)
        {
            new CatalogueManifest
            {
                DailyDate = Stamp(today),
                SourceStamp = options.SourceStamp,
                DailyDays = options.DailyDays,
                Pictures = accepted.ToList(),
                DailyAssignments = assignments,
                Songs = options.Provisional ? previous?.Songs ?? new() : songs.Stamps,
                Files = checksums,
            }.Save(root);
        }
        progress?.Report(new ContentBuildProgress("catalogue", 4, 4, "done"));

        return new CatalogueBuildResult
        {
            Documents = writer.Written.Distinct().ToList(),
            Skipped = skipped,
            PictureCount = accepted.Count,
            CategoryCount = categoryCount,
            SongExtension = songs.Extension,
        };
    }

    /// <summary>
    /// Rewrites the daily list and the banner pages when the tree was built for another day; cheap (no pictures
    /// are touched). Returns true when it rewrote them, false when they were current or the tree has no manifest.
    /// </summary>
    public static bool RefreshDaily(string treeRoot, DateOnly today)
    {
        var root = Path.GetFullPath(treeRoot);
        lock (CatalogueManifest.Gate)
        {
            var manifest = CatalogueManifest.TryLoad(root);
            if (manifest is null || manifest.DailyDate == Stamp(today)) return false;
            var writer = new TreeWriter(root);
            var pictures = Accept(manifest.Pictures, root, new List<string>());
            WriteDated(writer, pictures, GroupsOf(pictures), today, manifest.DailyDays, manifest.DailyAssignments);
            manifest.DailyDate = Stamp(today);
            foreach (var (url, sum) in FileChecksum.OfAll(root, writer.Written)) manifest.Files[url] = sum;
            manifest.Save(root);
            return true;
        }
    }

    /// <summary>The date the tree's daily list was built for, or null when the tree has no readable manifest.</summary>
    public static DateOnly? DailyDateOf(string treeRoot)
    {
        var m = CatalogueManifest.TryLoad(Path.GetFullPath(treeRoot));
        return m is not null && DateOnly.TryParseExact(m.DailyDate, "yyyy-MM-dd", CultureInfo.InvariantCulture,
            DateTimeStyles.None, out var d) ? d : null;
    }

    internal static string Stamp(DateOnly d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    internal static int YyyyMmDd(DateOnly d) => d.Year * 10000 + d.Month * 100 + d.Day;

    private static IEnumerable<string> FilesOf(CompiledPicture p)
    {
        yield return p.PieceFile;
        yield return p.MapFile;
        yield return p.ImageFile;
        yield return p.ThumbFile;
        if (p.Version == 2 && p.OriginFile is not null) yield return p.OriginFile;
        if (p.FinishedFile is not null) yield return p.FinishedFile;
    }

    /// <summary>The pictures that can be published: unique ids in range, every file a plain path that exists in the tree.</summary>
    private static List<CompiledPicture> Accept(IEnumerable<CompiledPicture> pictures, string root, List<string> skipped, bool provisional = false)
    {
        var ids = new HashSet<int>();
        var result = new List<CompiledPicture>();
        foreach (var p in pictures)
        {
            string? why = null;
            if (p.Id < 0 || p.Id >= MAX_PICTURE_ID) why = $"id {p.Id} is outside 0..{MAX_PICTURE_ID - 1}";
            else if (ids.Contains(p.Id)) why = $"id {p.Id} is used twice";
            else if (p.Version == 2 && string.IsNullOrEmpty(p.OriginFile)) why = "a version-2 picture without an origin image";
            else if (!provisional)
            {
                foreach (var f in FilesOf(p).Where(f => f != p.FinishedFile))
                    if (!Exists(root, f)) { why = $"file \"{f}\" is missing or outside the tree"; break; }
            }
            if (why is not null)
            {
                skipped.Add($"{p.Key} ({p.Id}): {why}");
                continue;
            }
            ids.Add(p.Id);
            result.Add(!provisional && p.FinishedFile is not null && !Exists(root, p.FinishedFile) ? p with { FinishedFile = null } : p);
        }
        result.Sort((a, b) => a.Id.CompareTo(b.Id));
        return result;
    }

    private static bool Exists(string root, string? relative)
    {
        if (string.IsNullOrEmpty(relative) || relative.Contains('\\') || Path.IsPathRooted(relative)) return false;
        var file = ContentPaths.ToFile(root, ContentPaths.ToUrl(relative));
        return file is not null && File.Exists(file);
    }

    /// <summary>The picture record as the catalogue publishes it.</summary>
    internal static GameData RecordOf(CompiledPicture p, int groupId, int kind) => new()
    {
        itemID = p.Id,
        imageUrl = ContentPaths.ToUrl(p.ImageFile),
        thumbUrl = ContentPaths.ToUrl(p.ThumbFile),
        mapUrl = ContentPaths.ToUrl(p.MapFile),
        pieceUrl = ContentPaths.ToUrl(p.PieceFile),
        saveVIPUrl = p.FinishedFile is null ? null : ContentPaths.ToUrl(p.FinishedFile),
        itemKind = kind,
        title = p.Title,
        version = p.Version == 2 ? 2 : 1,
        originUrl = p.Version == 2 && p.OriginFile is not null ? ContentPaths.ToUrl(p.OriginFile) : null,
        categoryids = new[] { groupId },
    };
}
