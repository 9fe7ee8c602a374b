namespace Tintabloom.Content.Catalogue;

/// <summary>
/// Writes files of the tree by address. Every write goes to a temporary file that is renamed over the target, so
/// a server reading the tree never sees half a document; a file whose bytes are unchanged is left alone, so
/// its time stamp says when it last changed.
/// </summary>
internal sealed class TreeWriter
{
    private readonly string root;
    private readonly List<string> written = new();

    public TreeWriter(string root)
    {
        this.root = Path.GetFullPath(root);
        Directory.CreateDirectory(this.root);
    }

    public IReadOnlyList<string> Written => written;

    public string FileOf(string url) =>
        ContentPaths.ToFile(root, url) ?? throw new ArgumentException($"not a tree address: {url}", nameof(url));

    public void Json<T>(string url, T document) => Bytes(url, CatalogueJson.ToBytes(document));

    public void Bytes(string url, byte[] bytes)
    {
        WriteAtomic(FileOf(url), bytes);
        written.Add(url);
    }

    /// <summary>Records a file that exists already (a picture file or a cached song) as part of the tree.</summary>
    public void Keep(string url) => written.Add(url);

    internal static void WriteAtomic(string path, byte[] bytes)
    {
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return;
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
