using System.Security.Cryptography;

namespace Tintabloom.Content.Tree;

/// <summary>The size and SHA-256 of one file of the tree, as the build wrote it.</summary>
public sealed record FileChecksum
{
    public long Size { get; init; }

    /// <summary>Lower-case hex.</summary>
    public string Sha256 { get; init; } = "";

    /// <summary>The checksum of a file on disk.</summary>
    public static FileChecksum Of(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1 << 16);
        var hash = SHA256.HashData(stream);
        return new FileChecksum { Size = stream.Length, Sha256 = Convert.ToHexStringLower(hash) };
    }

    /// <summary>The checksums of the files behind the addresses, computed in parallel; addresses without a file are left out.</summary>
    public static Dictionary<string, FileChecksum> OfAll(string root, IEnumerable<string> urls)
    {
        var list = urls.Distinct(StringComparer.Ordinal).ToList();
        var sums = new FileChecksum?[list.Count];
        Parallel.For(0, list.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            var file = Catalogue.ContentPaths.ToFile(root, list[i]);
            if (file is null || !File.Exists(file)) return;
            try { sums[i] = Of(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        });
        var table = new Dictionary<string, FileChecksum>(StringComparer.Ordinal);
        for (var i = 0; i < list.Count; i++)
            if (sums[i] is { } s) table[list[i]] = s;
        return table;
    }
}
