using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Net;
using Tintabloom.Engine.Platform;

namespace Tintabloom.Coloring;

/// <summary>
/// Saves the finished picture to the gallery and shares it, for one visit of the coloring screen. The
/// server's ready-made image is used when the record has one and it downloads as an image; otherwise the
/// picture is composed locally. A save or share counts towards achievements only when a file was written.
/// </summary>
public sealed class WorkExporter
{
    /// <summary>Local file of the downloaded server image.</summary>
    public const string SAVE_IMAGE = "SAVE_IMAGE.jpg";

    /// <summary>Local file of a composed image that is shared.</summary>
    public const string SHARE_IMAGE = "share.png";

    /// <summary>Gallery name pattern of a composed image.</summary>
    public const string GALLERY_PNG_PATTERN = "image_{0}.png";

    /// <summary>Gallery name pattern of a downloaded server image.</summary>
    public const string GALLERY_JPG_PATTERN = "image_{0}.jpg";

    /// <summary>Toast after a save that wrote its file.</summary>
    public const string MESSAGE_SAVE_IMAGE_SUCCESS = "Save image successfully!";

    /// <summary>Toast after a save or share that wrote nothing.</summary>
    public const string MESSAGE_SAVE_IMAGE_ERROR = "SAVE IMAGE ERROR";

    /// <summary>The largest side a downloaded ready-made image may claim; larger ones are refused before decoding.</summary>
    public const int MAX_READY_IMAGE_SIDE = 4096;

    /// <summary>Content server address that root-relative server image addresses ("/pictures/...") are resolved against.</summary>
    public string? contentBaseUrl;

    /// <summary>Subject handed to the share sheet.</summary>
    public string? shareTitle;

    /// <summary>Text handed to the share sheet.</summary>
    public string? shareContent;

    /// <summary>A save has been counted for achievements during this visit.</summary>
    public bool saveImage;

    /// <summary>A share has been counted for achievements during this visit.</summary>
    public bool shareImage;

    /// <summary>Called once per visit, after the first save that wrote its file.</summary>
    public Action? onSaveCounted;

    /// <summary>Called once per visit, after the first share that wrote its file.</summary>
    public Action? onShareCounted;

    /// <summary>Whether gallery writes are allowed.</summary>
    public Func<bool> hasPermission = Gallery.HasPermission;

    /// <summary>Asks for gallery access; true when granted.</summary>
    public Func<bool> requestPermission = Gallery.RequestPermission;

    /// <summary>Time limit of the server image download; the web default when null.</summary>
    public TimeSpan? downloadTimeout;

    /// <summary>Where the last save put the picture; null when it failed.</summary>
    public string? lastSavedPath;

    /// <summary>
    /// Saves the finished picture into the gallery: the server image as "image_{0}.jpg" when it downloads,
    /// else the composed picture as "image_{0}.png". <paramref name="composeFinishedImage"/> is called only
    /// when needed; its texture is destroyed here. Failures are logged and reported, never thrown.
    /// </summary>
    public async Task<SaveImageResult> SaveFinishedImage(GameData record, Func<Texture2D?> composeFinishedImage, CancellationToken ct = default)
    {
        if (!hasPermission() && !requestPermission()) return SaveImageResult.PermissionDenied;
        string? saved;
        var downloaded = await DownloadSaveImage(record, ct);
        if (downloaded != null) saved = Gallery.SaveImage(downloaded, GALLERY_JPG_PATTERN);
        else
        {
            var png = ComposePng(composeFinishedImage, record.itemID);
            saved = png == null ? null : Gallery.SaveImage(png, GALLERY_PNG_PATTERN);
        }
        lastSavedPath = saved;
        if (saved == null) return SaveImageResult.Failed;
        if (!saveImage)
        {
            saveImage = true;
            onSaveCounted?.Invoke();
        }
        return SaveImageResult.Saved;
    }

    /// <summary>
    /// Shares the finished picture: the downloaded server image, else the composed picture written to
    /// "share.png". Returns the shared file's path, or null when nothing could be shared.
    /// </summary>
    public async Task<string?> ShareFinishedImage(GameData record, Func<Texture2D?> composeFinishedImage, CancellationToken ct = default)
    {
        string? source = null;
        if (await DownloadSaveImage(record, ct) != null) source = PersistentData.PathOf(SAVE_IMAGE);
        else
        {
            var png = ComposePng(composeFinishedImage, record.itemID);
            if (png != null && TryWrite(SHARE_IMAGE, png)) source = PersistentData.PathOf(SHARE_IMAGE);
        }
        var shared = source == null ? null : ShareSheet.ShareFile(source, shareTitle, shareContent);
        if (shared != null && !shareImage)
        {
            shareImage = true;
            onShareCounted?.Invoke();
        }
        return shared;
    }

    /// <summary>
    /// Downloads the record's server image into "SAVE_IMAGE.jpg" and returns its bytes; null when the record
    /// has none, the address is not usable, the request fails or the body is not an image.
    /// </summary>
    public async Task<byte[]?> DownloadSaveImage(GameData record, CancellationToken ct = default)
    {
        if (string.IsNullOrEmpty(record.saveVIPUrl)) return null;
        var url = ResolveSaveUrl(record.saveVIPUrl, contentBaseUrl);
        if (url == null)
        {
            Log.Warn($"save image {record.itemID}: unusable address '{record.saveVIPUrl}'");
            return null;
        }
        var result = await WebRequest.GetBytes(url, ct, downloadTimeout);
        if (!result.isSuccess)
        {
            Log.Warn($"save image {record.itemID}: download failed ({result.error})");
            return null;
        }
        if (!IsImage(result.data))
        {
            Log.Warn($"save image {record.itemID}: the server's file is not an image");
            return null;
        }
        return TryWrite(SAVE_IMAGE, result.data) ? result.data : null;
    }

    /// <summary>
    /// The absolute address of a server image: http(s) addresses as they are, a root-relative path ("/x")
    /// against the base; null for anything else (other schemes, "//host" forms, no base for a path).
    /// </summary>
    public static string? ResolveSaveUrl(string? saveVIPUrl, string? baseUrl)
    {
        if (string.IsNullOrWhiteSpace(saveVIPUrl)) return null;
        if (saveVIPUrl.StartsWith('/'))
        {
            // "//host/x" would pick another host; only a path on our own server is resolved.
            if (saveVIPUrl.StartsWith("//", StringComparison.Ordinal) || saveVIPUrl.StartsWith("/\\", StringComparison.Ordinal)) return null;
            if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var root) || !IsHttp(root)) return null;
            return Uri.TryCreate(root, saveVIPUrl, out var joined) && IsHttp(joined) && joined.Authority == root.Authority
                ? joined.AbsoluteUri
                : null;
        }
        return Uri.TryCreate(saveVIPUrl, UriKind.Absolute, out var abs) && IsHttp(abs) ? abs.AbsoluteUri : null;
    }

    private static bool IsHttp(Uri u) => u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps;

    private static bool IsImage(byte[] data)
    {
        if (data.Length == 0) return false;
        try
        {
            ImageCodec.DecodeWithin(data, MAX_READY_IMAGE_SIDE, MAX_READY_IMAGE_SIDE);
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    private static byte[]? ComposePng(Func<Texture2D?> compose, int itemID)
    {
        Texture2D? image = null;
        try
        {
            image = compose();
            if (image == null) return null;
            return WorkComposer.EncodeSaveImage(image, jpeg: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Log.Error($"finished image {itemID}: could not be composed", e);
            return null;
        }
        finally
        {
            image?.Destroy();
        }
    }

    private static bool TryWrite(string name, byte[] bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(PersistentData.PathOf(name), bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write {name}", e);
            return false;
        }
    }
}
