namespace Tintabloom.Engine.Graphics;

/// <summary>
/// Decodes thumbnails after their header has been checked: one that claims more than <see cref="MAX_SIDE"/>
/// pixels a side (or the limit given) is refused without being decoded. Callers run it on a worker thread.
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
}
