using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;

namespace Tintabloom.Menu;

/// <summary>
/// Decodes and caches thumbnails off the main thread. Bytes from outside are checked (header, size) and
/// decoded before they are written, so the cache only ever holds images that open.
/// </summary>
public static class ThumbnailStore
{
    /// <summary>Largest side of a banner or news image accepted (pack banners show the 2048 line art).</summary>
    public const int MAX_SIDE = 2048;

    /// <summary>Largest side of a picture's list thumbnail accepted.</summary>
    public const int THUMB_MAX_SIDE = ThumbnailDecoder.MAX_SIDE;

    /// <summary>The grid releases far textures once the ones it holds pass this many bytes (or its count budget).</summary>
    public const long MAX_TEXTURE_BYTES = 128L * 1024 * 1024;

    /// <summary>Largest thumbnail body accepted, in bytes.</summary>
    public const long MAX_BYTES = 8L * 1024 * 1024;

    /// <summary>Seconds a thumbnail request may take.</summary>
    public const double REQUEST_SECONDS = 15;

    /// <summary>
    /// Decodes image bytes into a texture; null when they are not an image of at most <paramref name="maxSide"/>
    /// a side. The header is read first, so a larger claim is refused before it is decoded.
    /// </summary>
    public static Texture2D? Decode(byte[] bytes, int maxSide = MAX_SIDE)
    {
        if (bytes.Length == 0 || bytes.Length > MAX_BYTES || !ImageHeader.Fits(bytes, maxSide, maxSide, out _)) return null;
        try
        {
            return ThumbnailDecoder.Decode(bytes, FilterMode.Bilinear, maxSide);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>Reads and decodes a cached file on a worker; null when it is missing or does not decode.</summary>
    public static Task<Texture2D?> LoadFileAsync(string path, CancellationToken ct, int maxSide = MAX_SIDE) => Task.Run(() =>
    {
        try
        {
            // Only a regular file: a FIFO in its place would hold the worker for ever.
            return LocalFile.ReadAllBytes(path) is { } bytes ? Decode(bytes, maxSide) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }, ct);

    /// <summary>Decodes downloaded bytes on a worker and, when they decode, writes them to the cache file (atomically).</summary>
    public static Task<Texture2D?> DecodeAndCacheAsync(byte[] bytes, string path, CancellationToken ct, int maxSide = MAX_SIDE) => Task.Run(() =>
    {
        var t = Decode(bytes, maxSide);
        if (t == null) return null;
        try
        {
            LocalFile.ClearNonRegular(path);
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
            if (LocalFile.KindOf(path) is FileKind.Directory or FileKind.Other) LocalFile.ClearNonRegular(path);
            else File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warn($"could not delete {Path.GetFileName(path)}: {e.Message}");
        }
    }
}
