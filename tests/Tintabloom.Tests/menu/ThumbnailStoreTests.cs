/*
 * Exercises ThumbnailStore on image bytes: decoding with and without a side limit, then loading,
 * forgetting and rewriting a cached file. The decode tests work in memory, while the cache test
 * uses a path inside a temporary directory. xUnit builds a new instance for each test, so each has
 * its own directory, which Dispose removes.
 */
using Tintabloom.Engine.Graphics;
using Tintabloom.Menu;
using Tintabloom.Tests.Coloring;

namespace Tintabloom.Tests.Menu;

public sealed class ThumbnailStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tb-thumbs-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_bomb_thumbnail_is_refused_before_it_is_decoded()
    {
        var bomb = BombPng.Bytes;
        // This counter covers the current thread only, so the 1 MiB bound below is on what the two
        // calls allocate here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(ThumbnailStore.Decode(bomb, ThumbnailStore.THUMB_MAX_SIDE));
        Assert.Null(ThumbnailStore.Decode(bomb));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024);
    }

    [Theory]
    [InlineData(1024, true)]
    [InlineData(1025, false)]
    public void Thumbnails_are_at_most_1024_a_side(int side, bool accepted)
    {
        var png = ImageCodec.EncodePng(side, 8, new uint[side * 8]);
        Assert.Equal(accepted, ThumbnailStore.Decode(png, ThumbnailStore.THUMB_MAX_SIDE) != null);
        Assert.NotNull(ThumbnailStore.Decode(png)); // banners and news images may be larger
    }

    [Fact]
    public async Task A_fifo_in_place_of_a_cached_thumbnail_reads_as_none_and_is_cleared()
    {
        var path = Path.Combine(dir, "thumb_4");
        using (var p = System.Diagnostics.Process.Start("mkfifo", [path])) p.WaitForExit();
        // Opening a fifo for reading can block until a writer comes, so the timeout turns a hang
        // into a failure.
        var tex = await ThumbnailStore.LoadFileAsync(path, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Null(tex);
        ThumbnailStore.Forget(path);
        Assert.False(File.Exists(path));
        var png = ImageCodec.EncodePng(4, 4, new uint[16]);
        Assert.NotNull(await ThumbnailStore.DecodeAndCacheAsync(png, path, CancellationToken.None));
        Assert.Equal(png, File.ReadAllBytes(path));
    }
}
