using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;

namespace Tintabloom.Coloring;

/// <summary>The coloring screen's output images (finished picture, video frame, work thumbnail), built without a screen.</summary>
public static class WorkComposer
{
    /// <summary>Size of a picture and its canvas.</summary>
    public const int DEFAULT_IMAGE_SIZE = 2048;

    /// <summary>Size of the saved and shared image.</summary>
    public const int DEFAULT_HALF_IMAGE_SIZE = 1024;

    /// <summary>Size of a time-lapse frame.</summary>
    public const int DEFAULT_GIF_IMAGE_SIZE = 512;

    /// <summary>Size of a work thumbnail.</summary>
    public const int THUMB_SIZE = 450;

    /// <summary>
    /// The output composition: <paramref name="strokeTexture"/> over <paramref name="colorTexture"/> on opaque
    /// white, size x size. The caller owns (and destroys) the result.
    /// </summary>
    public static Texture2D CreateGifTexture(Texture2D strokeTexture, Texture2D colorTexture, int size, object? combine2ImageMat = null) =>
        Util.Combine2Images(combine2ImageMat, colorTexture, strokeTexture, Color.white, 0, size);

    /// <summary>
    /// The finished picture at 1024: the line art over the colours on white. The colours are the fill texture
    /// of a version-1 picture, or the origin image of a version-2 picture.
    /// </summary>
    public static Texture2D CreateFinishedImage(Texture2D lineArt, Texture2D colors, object? combine2ImageMat = null) =>
        CreateGifTexture(lineArt, colors, DEFAULT_HALF_IMAGE_SIZE, combine2ImageMat);

    /// <summary>
    /// The finished picture of a record: version 2 reads its origin image from the data directory, version 1
    /// uses <paramref name="fillTexture"/> (every region painted). Null, after logging why, when an input is missing or unreadable.
    /// </summary>
    public static Texture2D? CreateFinishedImage(GameData record, Texture2D lineArt, Texture2D? fillTexture, object? combine2ImageMat = null)
    {
        if (!record.IsVersion2)
        {
            if (fillTexture == null)
            {
                Log.Error($"finished image {record.itemID}: no fill texture");
                return null;
            }
            return CreateFinishedImage(lineArt, fillTexture, combine2ImageMat);
        }
        var origin = LoadOriginImage(record.itemID);
        if (origin == null) return null;
        try
        {
            return CreateFinishedImage(lineArt, origin, combine2ImageMat);
        }
        finally
        {
            origin.Destroy();
        }
    }

    /// <summary>
    /// The work thumbnail, THUMB_SIZE square: version 2 shows <paramref name="originTexture"/> only where
    /// <paramref name="workTexture"/> (the region mask) marks filled regions; version 1 uses the canvas as it
    /// is. The line art goes over it; what nothing covers stays transparent.
    /// </summary>
    public static Texture2D CreateThumbnail(bool version2, Texture2D workTexture, Texture2D lineArt, Texture2D? originTexture,
        object? maskRegionWithColorMat = null, object? combine2ImageMat = null)
    {
        if (!version2) return Util.Combine2Images(combine2ImageMat, workTexture, lineArt, THUMB_SIZE);
        ArgumentNullException.ThrowIfNull(originTexture);
        var masked = Util.MaskRegionWithTexture(maskRegionWithColorMat, originTexture, workTexture, Math.Max(workTexture.Width, workTexture.Height));
        try
        {
            return Util.Combine2Images(combine2ImageMat, masked, lineArt, THUMB_SIZE);
        }
        finally
        {
            masked.Destroy();
        }
    }

    /// <summary>
    /// Stores the work's thumbnail as PNG in "thumb_{id}" (atomically; an older thumbnail stays on any failure).
    /// A version-2 work whose <paramref name="originTexture"/> is null reads the origin image from its file.
    /// Returns whether the file was written; never throws.
    /// </summary>
    public static bool DrawWork(GameData record, Texture2D workTexture, Texture2D lineArt, Texture2D? originTexture = null,
        object? maskRegionWithColorMat = null, object? combine2ImageMat = null)
    {
        Texture2D? loaded = null;
        Texture2D? thumb = null;
        try
        {
            var origin = originTexture;
            if (record.IsVersion2 && origin == null)
            {
                loaded = LoadOriginImage(record.itemID);
                if (loaded == null) return false;
                origin = loaded;
            }
            thumb = CreateThumbnail(record.IsVersion2, workTexture, lineArt, origin, maskRegionWithColorMat, combine2ImageMat);
            AtomicFile.WriteAllBytes(PersistentData.PathOf(record.GetThumbUrl()), thumb.EncodeToPNG());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException)
        {
            Log.Error($"thumbnail {record.itemID}: not written", e);
            return false;
        }
        finally
        {
            thumb?.Destroy();
            loaded?.Destroy();
        }
    }

    /// <summary>The encoded save image: JPEG (alpha dropped) or PNG.</summary>
    public static byte[] EncodeSaveImage(Texture2D image, bool jpeg, int quality = 90) =>
        jpeg ? image.EncodeToJPG(quality) : image.EncodeToPNG();

    /// <summary>Decodes the record's origin image ("origin_{id}"); null, after logging why, when it is missing or not an image.</summary>
    public static Texture2D? LoadOriginImage(int itemID)
    {
        var name = GameData.GetOriginImage(itemID);
        try
        {
            var path = PersistentData.PathOf(name);
            var bytes = LocalFile.ReadAllBytes(path);
            if (bytes == null)
            {
                Log.Error($"origin image {name} is missing");
                return null;
            }
            // Never larger than the canvas: a bigger claim is refused before it is decoded. The usual PNG is
            // decoded row by row into its final buffer, without the general decoder's extra full-size copies.
            if (!ImageHeader.Fits(bytes, DEFAULT_IMAGE_SIZE, DEFAULT_IMAGE_SIZE, out var refused)) throw new InvalidDataException(refused);
            var (w, h, pixels) = PngStreamDecoder.TryDecode(bytes) ?? ImageCodec.Decode(bytes);
            var t = new Texture2D(1, 1);
            t.Reinitialize(w, h, pixels);
            return t;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Log.Error($"origin image {name} could not be read", e);
            return null;
        }
    }
}
