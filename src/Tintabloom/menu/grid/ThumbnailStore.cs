using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;

namespace Tintabloom.Menu;

/// <summary>
/// Decodes and caches thumbnails off the main thread. Bytes from outside are checked (header, size) and
/// decoded before they are written, so the cache only ever holds images that open.
/// </summary>
public static class ThumbnailStore
{
    /// <summary>Largest side of a thumbnail accepted.</summary>
    public const int MAX_SIDE = 2048;

    /// <summary>Largest thumbnail body accepted, in bytes.</summary>
    public const long MAX_BYTES = 8L * 1024 * 1024;

    /// <summary>Seconds a thumbnail request may take.</summary>
    public const double REQUEST_SECONDS = 15;

    /// <summary>Decodes image bytes into a texture; null when they are not an image of an acceptable size.</summary>
    public static Texture2D? Decode(byte[] bytes)
    {
        if (bytes.Length == 0 || bytes.Length > MAX_BYTES || !HeaderFits(bytes)) return null;
        try
        {
            var (w, h, pixels) = ImageCodec.Decode(bytes);
            var t = new Texture2D(1, 1, FilterMode.Bilinear);
            t.Reinitialize(w, h, pixels);
            return t;
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>Reads and decodes a cached file on a worker; null when it is missing or does not decode.</summary>
    public static Task<Texture2D?> LoadFileAsync(string path, CancellationToken ct) => Task.Run(() =>
    {
        try
        {
            return Decode(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }, ct);

    /// <summary>Decodes downloaded bytes on a worker and, when they decode, writes them to the cache file (atomically).</summary>
    public static Task<Texture2D?> DecodeAndCacheAsync(byte[] bytes, string path, CancellationToken ct) => Task.Run(() =>
    {
        var t = Decode(bytes);
        if (t == null) return null;
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warn($"thumbnail cache {Path.GetFileName(path)} not written: {e.Message}");
        }
        return t;
    }, ct);

    /// <summary>Deletes a cached file that no longer decodes, so that the next load downloads it again.</summary>
    public static void Forget(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warn($"could not delete {Path.GetFileName(path)}: {e.Message}");
        }
    }

    private static bool HeaderFits(byte[] bytes)
    {
        try
        {
            using var ms = new MemoryStream(bytes, writable: false);
            var info = StbImageSharp.ImageInfo.FromStream(ms);
            return info is { } i && i.Width > 0 && i.Height > 0 && i.Width <= MAX_SIDE && i.Height <= MAX_SIDE;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }
}
