/*
 * Pins down the time-lapse export: how many regions share a frame, how many frames follow, in
 * which order regions are replayed, and that a composed frame equals the output composition. Two
 * further tests cover cleaning up, after an exception in the middle of an export and for files
 * left in the data folder. PersistentData.Path is static and one test redirects it, so the class
 * belongs to a collection, within which xUnit runs tests one after another.
 */
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.IO;
using Tintabloom.Tests.Coloring.ColoringScreen;

namespace Tintabloom.Tests.Coloring;

using static TextureFixture;

[Collection(PersistentDataCollection.NAME)]
public sealed class TimeLapseExportTests
{
    /// <summary>
    /// The rows sit on both sides of a step, such as 29 and 30 or 99 and 100. The last ones agree
    /// with at most 200 batches: 6000 / 30 = 200, 6001 / 200 rounds up to 31, and 20000 / 200 =
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(29, 1)]
    [InlineData(30, 2)]
    [InlineData(99, 2)]
    [InlineData(100, 6)]
    [InlineData(299, 6)]
    [InlineData(300, 12)]
    [InlineData(600, 15)]
    [InlineData(1000, 20)]
    [InlineData(1500, 25)]
    [InlineData(2000, 30)]
    [InlineData(3000, 30)] // the table's 2 here would make a 3,000-region video of 1,500 frames
    [InlineData(5999, 30)]
    [InlineData(6000, 30)]
    [InlineData(6001, 31)]
    [InlineData(20000, 100)]
    public void Regions_per_frame_follow_the_table_and_keep_big_pictures_short(int regions, int perFrame) =>
        Assert.Equal(perFrame, TimeLapseExport.RegionsPerFrame(regions));

    /// <summary>
    /// Batches are regions divided by regions per frame, rounded up: 31 regions at 2 per frame give
    /// 15 full batches and one of a single region. HOLD_FRAMES is added on top whatever the count.
    /// </summary>
    [Theory]
    [InlineData(29, 29)]
    [InlineData(30, 15)]
    [InlineData(31, 16)] // the last frame partial
    public void Frames_are_one_per_batch_plus_the_held_end(int regions, int batches) =>
        Assert.Equal(batches + TimeLapseExport.HOLD_FRAMES, TimeLapseExport.FrameCount(regions, TimeLapseExport.RegionsPerFrame(regions)));

    [Fact]
    public void Replay_order_is_the_users_and_regions_without_a_piece_have_none()
    {
        var palette = new ColorDataList
        {
            colors =
            [
                new ColorData { index = 1, regions = [new TextRegion { index = 1 }, new TextRegion { index = 2 }] },
                new ColorData { index = 2, regions = [new TextRegion { index = 3 }, new TextRegion { index = 4 }] },
            ],
        };
        // A piece's place in this list becomes the step index: region 4 gets 0, region 1 gets 1
        // and region 3 gets 2.
        var pieces = new List<FinishedPiece> { FinishedPiece.CreatePiece(4, 0, 0), FinishedPiece.CreatePiece(1, 0, 0), FinishedPiece.CreatePiece(3, 0, 0) };

        var steps = TimeLapseExport.GetUserPaintHistory(palette, pieces);

        // Region 2 has no piece: index 0, so it sorts (stably) just before region 4, which also has index 0.
        Assert.Equal([2, 4, 1, 3], steps.Select(s => s.region.index));
        Assert.Null(steps[0].piece);
        Assert.Equal([0, 0, 1, 2], steps.Select(s => s.index));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Frames_equal_the_output_composition(bool version2)
    {
        // The art mixes opaque, half-transparent and empty pixels, so the comparison covers each
        // kind of blending.
        var art = Build(64, 64, (x, y) => x % 9 == 0 || y % 7 == 0 ? P(20, 20, 20, 255) : x % 5 == 0 ? P(20, 20, 20, 90) : 0u);
        // In version 2 the canvas only marks where the origin shows, so it is opaque there; in
        // version 1 its own alpha, 180 to 243, takes part in the blend.
        var canvas = Build(64, 64, (x, y) => (x * y) % 3 == 0 ? P(200, 30 + x, 60, version2 ? 255 : 180 + y) : 0u);
        var origin = Build(64, 64, (x, y) => P(x * 4, y * 4, 99, 255 - x));
        var composer = new TimeLapseFrameComposer(art, 16);

        var frame = composer.Compose(canvas, version2 ? origin : null);

        // For version 2 the expected colours are the origin cut out by the canvas; version 1 uses
        // the canvas directly.
        var colored = version2 ? Util.MaskRegionWithTexture(null, origin, canvas, 64) : canvas;
        var expected = WorkComposer.CreateGifTexture(colored, art, 16);
        Assert.Equal(expected.Pixels, frame);
    }

    [Fact]
    public async Task An_exception_while_composing_ends_the_export_with_no_file_and_no_encoder()
    {
        using var tree = new ScreenFixture();
        using var session = new ColoringSession(tree);
        var screen = session.Open(tree.Record(1));
        // A piece's y counts from the opposite edge to the region centre's, hence 2047 - y on a
        // canvas 2048 high.
        var pieces = screen.uiColors.SelectMany(c => c.uiTextRegions).Select(r => FinishedPiece.CreatePiece(r.region.index, (int)r.region.GetCenter().x, 2047 - (int)r.region.GetCenter().y));
        int? encoder = null;
        var export = new TimeLapseExport(tree.Record(1), pieces);
        // The process id is read inside the callback, before the throw, because the encoder has to
        // be seen at work during the export. The NotNull check below thus also proves that the
        // callback ran and an encoder had been started.
        export.frameComposed = n =>
        {
            encoder = export.EncoderProcessId;
            throw new InvalidOperationException("composition broke");
        };

        var result = await export.RunAsync(CancellationToken.None);

        Assert.Equal(TimeLapseResult.Failed, result);
        Assert.Contains("composition broke", export.Error);
        Assert.NotNull(encoder);
        Assert.False(VideoProbe.IsAlive(encoder!.Value));
        Assert.False(File.Exists(export.VideoPath));
    }

    [Fact]
    public void Leftovers_of_an_interrupted_export_are_removed_and_nothing_else()
    {
        var dir = Directory.CreateTempSubdirectory("tb-leftovers-").FullName;
        var previous = PersistentData.Path;
        try
        {
            PersistentData.Path = dir;
            // The near misses in the second list set the limits of the match: a GUID without
            // hyphens, a video_ name without a number, and ordinary media names must all survive.
            string[] ours = [Guid.NewGuid() + ".mp4", "image_frames", "video_1.png", "video_17.png"];
            string[] theirs = ["holiday.mp4", "video_x.png", "thumb_3", Guid.NewGuid().ToString("N") + ".mp4", "song_meadow.mp3"];
            foreach (var name in ours.Concat(theirs)) File.WriteAllText(Path.Combine(dir, name), "x");

            Assert.Equal(ours.Length, TimeLapseExport.RemoveLeftovers());

            // Both sides are sorted because GetFiles promises no order.
            Assert.Equal(theirs.Order(), Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        }
        finally
        {
            // The static path is put back even when an assertion fails, or later tests would use a
            // deleted folder.
            PersistentData.Path = previous;
            Directory.Delete(dir, true);
        }
    }
}
