/*
 * Follows a finished picture out of the app, saved to the gallery or shared. The exporter prefers
 * the server's image when the record names one, and falls back to the composed PNG when the
 * download fails or brings no usable image; saving also needs gallery permission. Compose and the
 * two count callbacks only raise counters, which show which path ran and whether it was counted.
 * Downloads meet either an address with no server behind it or a local FixedHttpServer with a
 * fixed answer.
 */
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Tests.Coloring;

using static TextureFixture;

[Collection(PersistentDataCollection.NAME)]
public sealed class WorkExporterTests : IDisposable
{
    /// <summary>
    /// Nothing is expected to listen on this loopback port, so a download fails without leaving the
    /// machine.
    /// </summary>
    private const string DEAD_SERVER = "http://127.0.0.1:1";

    private readonly ExportDirs dirs = new();
    private int composed;
    private int counted;

    public void Dispose() => dirs.Dispose();

    /// <summary>
    /// Saves and shares raise the same counter, so a test that needs the count must use only one of
    /// the two. The timeout keeps a hanging download from stalling the run.
    /// </summary>
    private WorkExporter Exporter(string? baseUrl = DEAD_SERVER) => new()
    {
        contentBaseUrl = baseUrl,
        onSaveCounted = () => counted++,
        onShareCounted = () => counted++,
        downloadTimeout = TimeSpan.FromSeconds(5),
    };

    /// <summary>
    /// The picture is blue while Jpeg() is red, so the saved content tells which source was used.
    /// </summary>
    private Texture2D? Compose()
    {
        composed++;
        return Filled(16, 16, P(0, 0, 255));
    }

    private static byte[] Jpeg() => Filled(8, 8, P(200, 10, 10)).EncodeToJPG();

    /// <summary>
    /// A path with a leading slash replaces the base's whole path, so /base/dir/ vanishes. An
    /// absolute http(s) address needs no base and comes back escaped. Null is expected for a start
    /// of // or /\, which would name another host, for a missing or non-http base, for a file
    /// address, and for a relative or empty one.
    /// </summary>
    [Theory]
    [InlineData("/pictures/3/save.jpg", "http://127.0.0.1:5000", "http://127.0.0.1:5000/pictures/3/save.jpg")]
    [InlineData("/pictures/3/save.jpg", "http://host:81/base/dir/", "http://host:81/pictures/3/save.jpg")]
    [InlineData("https://cdn.test/a b.jpg", null, "https://cdn.test/a%20b.jpg")]
    [InlineData("//elsewhere.test/x.jpg", "http://127.0.0.1:5000", null)]
    [InlineData("/\\elsewhere.test/x.jpg", "http://127.0.0.1:5000", null)]
    [InlineData("/pictures/3/save.jpg", null, null)]
    [InlineData("/pictures/3/save.jpg", "file:///srv/", null)]
    [InlineData("file:///etc/passwd", "http://127.0.0.1:5000", null)]
    [InlineData("pictures/3/save.jpg", "http://127.0.0.1:5000", null)]
    [InlineData("", "http://127.0.0.1:5000", null)]
    public void Server_image_address_is_resolved_only_onto_http(string url, string? baseUrl, string? expected) =>
        Assert.Equal(expected, WorkExporter.ResolveSaveUrl(url, baseUrl));

    [Fact]
    public async Task Save_without_gallery_permission_writes_nothing_and_counts_nothing()
    {
        var exporter = Exporter();
        exporter.hasPermission = () => false;
        exporter.requestPermission = () => false;
        var result = await exporter.SaveFinishedImage(new GameData { itemID = 1 }, Compose);
        Assert.Equal(SaveImageResult.PermissionDenied, result);
        // Composition must not even start, which shows that permission is settled first.
        Assert.Equal(0, composed);
        Assert.Equal(0, counted);
        Assert.Empty(dirs.GalleryFiles());
    }

    [Fact]
    public async Task Permission_granted_on_request_goes_on_to_save()
    {
        var exporter = Exporter();
        // hasPermission goes on answering false after the grant, so the save must rely on what
        // requestPermission returned.
        exporter.hasPermission = () => false;
        exporter.requestPermission = () => true;
        Assert.Equal(SaveImageResult.Saved, await exporter.SaveFinishedImage(new GameData { itemID = 1 }, Compose));
    }

    [Fact]
    public async Task Failed_download_falls_back_to_the_composed_png()
    {
        var exporter = Exporter();
        var record = new GameData { itemID = 4, saveVIPUrl = "/pictures/4/save.jpg" };
        Assert.Equal(SaveImageResult.Saved, await exporter.SaveFinishedImage(record, Compose));
        Assert.Equal(1, composed);
        var file = Assert.Single(dirs.GalleryFiles());
        Assert.Matches(@"^image_.*\.png$", file);
        var saved = Texture2D.Decode(File.ReadAllBytes(Path.Combine(dirs.GalleryDir, file)));
        // PNG is lossless, so the exact colour can be expected.
        Assert.Equal(P(0, 0, 255), saved.GetPixel32(5, 5));
        // The SAVE_IMAGE copy belongs to a successful download; the fallback must not leave one.
        Assert.False(File.Exists(dirs.DataFile(WorkExporter.SAVE_IMAGE)));
    }

    [Fact]
    public async Task Failed_download_and_failed_composition_report_failure()
    {
        var exporter = Exporter();
        var record = new GameData { itemID = 4, saveVIPUrl = "/pictures/4/save.jpg" };
        // Composition may fail by throwing or by returning null. Both must end as Failed, with the
        // exception kept inside the exporter, and the same exporter must stay usable for the
        // second call.
        var result = await exporter.SaveFinishedImage(record, () => throw new InvalidDataException("no origin image"));
        Assert.Equal(SaveImageResult.Failed, result);
        Assert.Equal(SaveImageResult.Failed, await exporter.SaveFinishedImage(record, () => null));
        Assert.Equal(0, counted);
        Assert.False(exporter.saveImage);
        Assert.Empty(dirs.GalleryFiles());
    }

    [Fact]
    public async Task Gallery_write_failure_reports_failure()
    {
        // A plain file takes the gallery folder's name, so the folder cannot be created. This
        // works only while ExportDirs has not created that folder itself.
        File.WriteAllText(dirs.GalleryDir, "a file where the folder should be");
        var exporter = Exporter();
        Assert.Equal(SaveImageResult.Failed, await exporter.SaveFinishedImage(new GameData { itemID = 2 }, Compose));
        Assert.Equal(0, counted);
    }

    [Fact]
    public async Task Downloaded_server_image_is_saved_unchanged()
    {
        var jpeg = Jpeg();
        using var server = new FixedHttpServer(200, jpeg);
        var exporter = Exporter(server.BaseUrl);
        var record = new GameData { itemID = 5, saveVIPUrl = "/pictures/5/save.jpg" };
        Assert.Equal(SaveImageResult.Saved, await exporter.SaveFinishedImage(record, Compose));
        Assert.Equal(0, composed);
        // Exactly one request is expected, for the path given in the record.
        Assert.Equal(["/pictures/5/save.jpg"], server.Paths);
        var file = Assert.Single(dirs.GalleryFiles());
        Assert.Matches(@"^image_.*\.jpg$", file);
        // Comparing bytes, not pixels, proves that the JPEG was not decoded and encoded again. The
        // same bytes also remain in the data folder as SAVE_IMAGE.
        Assert.Equal(jpeg, File.ReadAllBytes(Path.Combine(dirs.GalleryDir, file)));
        Assert.Equal(jpeg, File.ReadAllBytes(dirs.DataFile(WorkExporter.SAVE_IMAGE)));
    }

    /// <summary>
    /// A good status is not enough: text that is no image and an empty body must be refused just
    /// like a 404.
    /// </summary>
    [Theory]
    [InlineData(200, "<html>not an image</html>")]
    [InlineData(404, "missing")]
    [InlineData(200, "")]
    public async Task Unusable_server_answer_falls_back_to_the_composed_png(int status, string body)
    {
        using var server = new FixedHttpServer(status, System.Text.Encoding.UTF8.GetBytes(body));
        var exporter = Exporter(server.BaseUrl);
        var record = new GameData { itemID = 6, saveVIPUrl = "/pictures/6/save.jpg" };
        Assert.Equal(SaveImageResult.Saved, await exporter.SaveFinishedImage(record, Compose));
        Assert.Equal(1, composed);
        Assert.Matches(@"\.png$", Assert.Single(dirs.GalleryFiles()));
    }

    [Fact]
    public async Task Saving_twice_counts_one_save()
    {
        var exporter = Exporter();
        var record = new GameData { itemID = 3 };
        Assert.Equal(SaveImageResult.Saved, await exporter.SaveFinishedImage(record, Compose));
        Assert.Equal(SaveImageResult.Saved, await exporter.SaveFinishedImage(record, Compose));
        // Both saves write a file of their own, so the second must not overwrite the first; only
        // the count is limited to one, and saveImage stays set.
        Assert.Equal(2, dirs.GalleryFiles().Length);
        Assert.Equal(1, counted);
        Assert.True(exporter.saveImage);
    }

    [Fact]
    public async Task Share_without_server_image_writes_share_png_and_counts_once()
    {
        // Old bytes are planted so that the test also proves that an existing share image is
        // replaced.
        File.WriteAllBytes(dirs.DataFile(WorkExporter.SHARE_IMAGE), [1, 2, 3]);
        var exporter = Exporter();
        var record = new GameData { itemID = 8 };
        var shared = await exporter.ShareFinishedImage(record, Compose);
        Assert.NotNull(shared);
        // The returned path points into the gallery folder, to a copy whose bytes equal the local
        // share image.
        Assert.StartsWith(dirs.GalleryDir, shared);
        var local = Texture2D.Decode(File.ReadAllBytes(dirs.DataFile(WorkExporter.SHARE_IMAGE)));
        Assert.Equal(P(0, 0, 255), local.GetPixel32(0, 0));
        Assert.Equal(File.ReadAllBytes(dirs.DataFile(WorkExporter.SHARE_IMAGE)), File.ReadAllBytes(shared));
        // The second share must succeed as well, but without raising the count again.
        Assert.NotNull(await exporter.ShareFinishedImage(record, Compose));
        Assert.Equal(1, counted);
    }

    [Fact]
    public async Task Share_of_a_downloaded_image_leaves_share_png_alone()
    {
        var jpeg = Jpeg();
        using var server = new FixedHttpServer(200, jpeg);
        var exporter = Exporter(server.BaseUrl);
        var shared = await exporter.ShareFinishedImage(new GameData { itemID = 9, saveVIPUrl = "/p/9.jpg" }, Compose);
        Assert.NotNull(shared);
        Assert.Equal(jpeg, File.ReadAllBytes(shared));
        // Only a composed picture is written to SHARE_IMAGE; a downloaded one goes out without
        // touching it.
        Assert.False(File.Exists(dirs.DataFile(WorkExporter.SHARE_IMAGE)));
        Assert.Equal(0, composed);
    }

    [Fact]
    public async Task Share_that_cannot_compose_returns_null_and_counts_nothing()
    {
        var exporter = Exporter();
        Assert.Null(await exporter.ShareFinishedImage(new GameData { itemID = 10 }, () => null));
        Assert.Equal(0, counted);
        // The flag stays false after a failure, so a later successful share can still be counted.
        Assert.False(exporter.shareImage);
    }
}
