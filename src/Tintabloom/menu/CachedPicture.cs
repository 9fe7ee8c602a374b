using Tintabloom.Engine;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;

namespace Tintabloom.Menu;

/// <summary>
/// A picture kept in a local file: read from the file when it exists, otherwise downloaded and written there
/// as it came. Reading, decoding and writing run on workers; the texture comes back on the caller's thread.
/// </summary>
public static class CachedPicture
{
    /// <summary>The largest picture accepted for a card, an alert or a thumbnail.</summary>
    public const long MAX_BYTES = 8L * 1024 * 1024;

    /// <summary>The picture, or null when the file is missing and the download fails, or the bytes are no image.</summary>
    public static async Task<Texture2D?> Load(string fileName, string? address, CancellationToken ct)
    {
        if (!PersistentData.IsBareName(fileName)) return null;
        var path = PersistentData.PathOf(fileName);
        var local = await Task.Run(() => ReadIfPresent(path), ct);
        if (local != null)
        {
            var t = await Task.Run(() => TryDecode(local, fileName), ct);
            if (t != null) return t;
        }
        var r = await ContentRequest.GetBytes(address, ct);
        if (!r.isSuccess || r.data.Length == 0 || r.data.Length > MAX_BYTES) return null;
        var texture = await Task.Run(() => TryDecode(r.data, address ?? fileName), ct);
        // Only bytes that decode are cached, so a bad download is tried again next time.
        if (texture != null) await Task.Run(() => TryWrite(path, r.data), CancellationToken.None);
        return texture;
    }

    private static byte[]? ReadIfPresent(string path)
    {
        try
        {
            // Only a regular file is read: a FIFO in its place would hold the worker for ever.
            if (LocalFile.KindOf(path) != FileKind.Regular || new FileInfo(path).Length > MAX_BYTES) return null;
            return LocalFile.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{Path.GetFileName(path)} could not be read: {e.Message}");
            return null;
        }
    }

    private static void TryWrite(string path, byte[] data)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{Path.GetFileName(path)} could not be written: {e.Message}");
        }
    }

    // The header is checked before a pixel is decoded (see ThumbnailStore.Decode).
    private static Texture2D? TryDecode(byte[] data, string what)
    {
        var t = ThumbnailStore.Decode(data);
        if (t == null) Log.Warn($"{what} is not an image of at most {ThumbnailStore.MAX_SIDE} a side");
        return t;
    }
}
