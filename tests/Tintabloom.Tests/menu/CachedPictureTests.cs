/*
 * Checks that a cached or downloaded picture is measured before it is decoded, and that something
 * other than a regular file cannot stall a load. The CachedPicture tests point the static content
 * address at a local server with one fixed answer and the data path at a temporary folder, and the
 * constructor and Dispose frame each test. The last test calls Texture2D.Decode directly.
 */
using Tintabloom.Coloring;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;
using Tintabloom.Menu;
using Tintabloom.Tests.Coloring;

namespace Tintabloom.Tests.Menu;

/// <summary>Card, banner and pack pictures kept in local files: what is in the file or the answer may be hostile.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class CachedPictureTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one starts with its own empty
    /// folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tb-cached-").FullName;
    private readonly string oldBase = ContentConfig.BaseUrl;

    public CachedPictureTests()
    {
        PersistentData.Path = dir;
        Engine.Log.ToConsole = false;
    }

    public void Dispose()
    {
        ContentConfig.BaseUrl = oldBase;
        Engine.Log.ToConsole = true;
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("download")]
    public async Task A_bomb_picture_is_refused_before_it_is_decoded_and_never_cached(string from)
    {
        // In the file case the server answers with an empty body, so the fallback download cannot
        // supply a picture and null is still the expected result.
        using var server = new FixedHttpServer(200, from == "download" ? BombPng.Bytes : []);
        ContentConfig.BaseUrl = server.BaseUrl;
        if (from == "file") File.WriteAllBytes(Path.Combine(dir, "card_1"), BombPng.Bytes);
        // Counts the whole process, because an awaited load may continue on other threads.
        long before = GC.GetTotalAllocatedBytes(precise: true);

        var t = await CachedPicture.Load("card_1", "/achievements/1.png", CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Null(t);
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Assert.True(allocated < 100L * 1024 * 1024, $"{allocated / (1024 * 1024)} MB allocated"); // decoded it is 1 GB
        if (from == "download") Assert.False(File.Exists(Path.Combine(dir, "card_1")));
    }

    [Fact]
    public async Task A_fifo_in_place_of_the_file_is_not_read_and_the_download_is_used()
    {
        var png = ImageCodec.EncodePng(8, 8, new uint[64]);
        using var server = new FixedHttpServer(200, png);
        ContentConfig.BaseUrl = server.BaseUrl;
        var path = Path.Combine(dir, "card_2");
        // Opening a named pipe that has no writer blocks the reader, so a load that tried it would
        // hang until the time limit below fails the test.
        using (var p = System.Diagnostics.Process.Start("mkfifo", [path])) p.WaitForExit();

        var t = await CachedPicture.Load("card_2", "/achievements/2.png", CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.NotNull(t);
        Assert.Equal((8, 8), (t.Width, t.Height));
    }

    [Fact]
    public void A_texture_is_never_decoded_from_an_image_that_claims_more_than_the_limit()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.Decode(BombPng.Bytes));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024);
        Assert.Contains("16384 x 16384", e.Message);
        Assert.Equal((4096, 2), (Texture2D.Decode(ImageCodec.EncodePng(4096, 2, new uint[8192])).Width, 2));
    }
}
