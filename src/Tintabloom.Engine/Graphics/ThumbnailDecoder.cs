namespace Tintabloom.Engine.Graphics;

/// <summary>
/// Decodes list thumbnails on a worker thread, after their header has been checked: a thumbnail that claims
/// more than <see cref="MAX_SIDE"/> pixels a side is refused without being decoded.
/// </summary>
public static class ThumbnailDecoder
{
    /// <summary>The largest side a thumbnail may claim.</summary>
    public const int MAX_SIDE = 1024;

    /// <summary>Decodes a thumbnail on the calling thread.</summary>
    /// <exception cref="InvalidDataException">Not an image, or larger than <paramref name="maxSide"/> a side.</exception>
    public static Texture2D Decode(byte[] data, FilterMode filter = FilterMode.Bilinear, int maxSide = MAX_SIDE)
    {
        var (w, h, pixels) = ImageCodec.DecodeWithin(data, maxSide, maxSide);
        var t = new Texture2D(1, 1, filter);
        t.Reinitialize(w, h, pixels);
        return t;
    }

    /// <summary>
    /// Decodes a thumbnail on the thread pool; null (logged with <paramref name="what"/>) when it is refused or
    /// is not an image. Awaited from the main thread, it resumes there.
    /// </summary>
    public static async Task<Texture2D?> DecodeAsync(byte[] data, string what, CancellationToken ct = default,
        FilterMode filter = FilterMode.Bilinear, int maxSide = MAX_SIDE)
    {
        var decoded = await Task.Run(() =>
        {
            try
            {
                return Decode(data, filter, maxSide);
            }
            catch (InvalidDataException e)
            {
                Log.Warn($"{what}: {e.Message}");
                return null;
            }
        }, CancellationToken.None);
        if (ct.IsCancellationRequested)
        {
            decoded?.Destroy();
            ct.ThrowIfCancellationRequested();
        }
        return decoded;
    }
}
