using System.Collections.Concurrent;
using Tintabloom.Content.Catalogue;

namespace Tintabloom.Content.Tree;

/// <summary>What a file of the tree is, compared with the build's record of it.</summary>
public enum FileVerdict
{
    /// <summary>The build recorded nothing for it (a file added by hand, or a tree without checksums).</summary>
    Unlisted,

    /// <summary>Size and hash match the record.</summary>
    Intact,

    /// <summary>Missing, or its size or hash differ from the record.</summary>
    Damaged,
}

/// <summary>
/// Checks files of a tree against the checksums its build kept in the manifest. A file's hash is computed once per
/// size and modification time, so a server asks for every request at the cost of one stat.
/// </summary>
public sealed class TreeIntegrity
{
    private readonly string root;
    private readonly object gate = new();
    private readonly ConcurrentDictionary<string, (long Size, long Ticks, string Sha)> hashed = new(StringComparer.Ordinal);
    private (long Size, long Ticks, int Saves) manifestSeen = (-1, -1, -1);
    private IReadOnlyDictionary<string, FileChecksum> table = new Dictionary<string, FileChecksum>();

    public TreeIntegrity(string root) => this.root = Path.GetFullPath(root);

    /// <summary>The checksums of the manifest as it is now on disk (reread when it changed).</summary>
    public IReadOnlyDictionary<string, FileChecksum> Table
    {
        get
        {
            lock (gate)
            {
                var info = new FileInfo(CatalogueManifest.PathIn(root));
                var saves = CatalogueManifest.Saves;
                var seen = info.Exists ? (info.Length, info.LastWriteTimeUtc.Ticks, saves) : (-1L, -1L, saves);
                if (seen != manifestSeen)
                {
                    table = CatalogueManifest.TryLoad(root)?.Files ?? new Dictionary<string, FileChecksum>();
                    manifestSeen = seen;
                }
                return table;
            }
        }
    }

    /// <summary>Compares the file behind an address with its record: size first, then the hash.</summary>
    public FileVerdict Check(string url, string file)
    {
        if (!Table.TryGetValue(url, out var expected)) return FileVerdict.Unlisted;
        var info = new FileInfo(file);
        if (!info.Exists || info.Length != expected.Size) return FileVerdict.Damaged;
        var ticks = info.LastWriteTimeUtc.Ticks;
        if (hashed.TryGetValue(url, out var known) && known.Size == info.Length && known.Ticks == ticks)
            return known.Sha == expected.Sha256 ? FileVerdict.Intact : FileVerdict.Damaged;
        FileChecksum actual;
        try { actual = FileChecksum.Of(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return FileVerdict.Damaged; }
        hashed[url] = (actual.Size, ticks, actual.Sha256);
        return actual.Sha256 == expected.Sha256 && actual.Size == expected.Size ? FileVerdict.Intact : FileVerdict.Damaged;
    }

    /// <summary>Compares bytes read from the file behind an address with its record.</summary>
    public FileVerdict Verify(string url, ReadOnlySpan<byte> bytes)
    {
        if (!Table.TryGetValue(url, out var expected)) return FileVerdict.Unlisted;
        if (bytes.Length != expected.Size) return FileVerdict.Damaged;
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)) == expected.Sha256
            ? FileVerdict.Intact : FileVerdict.Damaged;
    }

    /// <summary>The listed files that are missing or have another size: the quick check at start.</summary>
    public List<string> DamagedBySize()
    {
        var damaged = new List<string>();
        foreach (var (url, expected) in Table)
        {
            var file = ContentPaths.ToFile(root, url);
            var info = file is null ? null : new FileInfo(file);
            if (info is null || !info.Exists || info.Length != expected.Size) damaged.Add(url);
        }
        return damaged;
    }

    /// <summary>The listed files whose hash differs (or that cannot be read): the slow check, for a worker.</summary>
    public List<string> DamagedByHash(CancellationToken ct = default)
    {
        var damaged = new List<string>();
        foreach (var url in Table.Keys.ToList())
        {
            ct.ThrowIfCancellationRequested();
            var file = ContentPaths.ToFile(root, url);
            if (file is null || Check(url, file) == FileVerdict.Damaged) damaged.Add(url);
        }
        return damaged;
    }
}
