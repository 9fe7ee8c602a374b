using System.Globalization;
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Catalogue.Documents;

namespace Tintabloom.Content.Embedded;

public sealed partial class ContentLibrary
{
    private const string PACK_BANNER_PREFIX = "/catalogue/art/pack_";
    private const int BANNER_PICTURES = 3;
    private readonly SemaphoreSlim bannerGate = new(1, 1);

    /// <summary>
    /// Paints a pack's banner when it is first asked for and not written yet: the first catalogue has none, since
    /// the pack's pictures are not compiled then. Its first pictures are compiled (ahead of the background order)
    /// and the banner is painted from their thumbnails, as the full catalogue paints it later, byte for byte.
    /// </summary>
    private async Task<bool> PreparePackBannerAsync(string url, int pack, CancellationToken ct)
    {
        var file = ContentPaths.ToFile(Root, url);
        if (file is null || File.Exists(file)) return true;
        var contents = ContentPaths.ToFile(Root, ContentPaths.PackContents(pack));
        if (contents is null || !File.Exists(contents)) return true;
        List<string> thumbs;
        try
        {
            var members = CatalogueJson.Parse<GameDataList>(await File.ReadAllBytesAsync(contents, ct).ConfigureAwait(false)).dataList;
            thumbs = members.Select(m => m.thumbUrl).OfType<string>().ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            return true;
        }
        foreach (var thumb in thumbs.Take(BANNER_PICTURES))
            if (PictureOf(thumb) is { } id && entries.ContainsKey(id))
                await Ask(id, recompile: false, opening: false).WaitAsync(ct).ConfigureAwait(false);

        var files = thumbs.Select(t => ContentPaths.ToFile(Root, t)).OfType<string>().ToList();
        if (files.Count < Math.Min(BANNER_PICTURES, thumbs.Count) || !files.Take(BANNER_PICTURES).All(File.Exists)) return true;
        await bannerGate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            if (File.Exists(file)) return true;
            var bytes = await Task.Run(() => ArtPainter.PackBanner(files, pack), ct).ConfigureAwait(false);
            TreeWriter.WriteAtomic(file, bytes);
            Console.WriteLine($"content: banner of pack {pack} painted on demand");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"content: the banner of pack {pack} could not be written: {e.Message}");
        }
        finally
        {
            bannerGate.Release();
        }
        return true;
    }

    /// <summary>The pack number of a pack banner's address, or null.</summary>
    private static int? PackBannerOf(string url)
    {
        if (!url.StartsWith(PACK_BANNER_PREFIX, StringComparison.Ordinal) || !url.EndsWith(".png", StringComparison.Ordinal)) return null;
        var digits = url.AsSpan(PACK_BANNER_PREFIX.Length, url.Length - PACK_BANNER_PREFIX.Length - ".png".Length);
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }
}
