using System.Text.Json;
using Tintabloom.Content.Compile;
using Tintabloom.Content.Tree;

namespace Tintabloom.Content.Catalogue;

/// <summary>The builder's record of a build, kept beside the tree so the daily list can be redone without recompiling.</summary>
internal sealed class CatalogueManifest
{
    public const int FORMAT = 1;

    public int Format { get; set; } = FORMAT;
    public string DailyDate { get; set; } = "";
    public string? SourceStamp { get; set; }
    public int DailyDays { get; set; } = 120;
    public List<CompiledPicture> Pictures { get; set; } = new();

    /// <summary>Day (yyyy-MM-dd) to the picture id published for it.</summary>
    public Dictionary<string, int> DailyAssignments { get; set; } = new();

    /// <summary>Song id to "address|stamp" of the file published for it.</summary>
    public Dictionary<string, string> Songs { get; set; } = new();

    /// <summary>Address to size and hash of every file the build published, so damage is found and mended.</summary>
    public Dictionary<string, FileChecksum> Files { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Guards read-modify-write of a manifest within the process (builds, daily refreshes, repairs).</summary>
    public static readonly object Gate = new();

    private static readonly JsonSerializerOptions options = new() { WriteIndented = false };

    public static string PathIn(string treeRoot) => Path.Combine(treeRoot, ContentPaths.MANIFEST_FILE);

    /// <summary>The manifest of the tree, or null when it is missing, unreadable or of another format.</summary>
    public static CatalogueManifest? TryLoad(string treeRoot)
    {
        try
        {
            var path = PathIn(treeRoot);
            if (!File.Exists(path)) return null;
            var m = JsonSerializer.Deserialize<CatalogueManifest>(File.ReadAllBytes(path), options);
            return m is { Format: FORMAT } ? m : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Counts the saves of this process, so readers notice a new manifest even within one tick of the file clock.</summary>
    public static int Saves => Volatile.Read(ref saves);

    private static int saves;

    public void Save(string treeRoot)
    {
        TreeWriter.WriteAtomic(PathIn(treeRoot), JsonSerializer.SerializeToUtf8Bytes(this, options));
        Interlocked.Increment(ref saves);
    }
}
