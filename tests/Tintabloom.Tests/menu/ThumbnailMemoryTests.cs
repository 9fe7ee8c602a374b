using System.Diagnostics;
using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Menu;

namespace Tintabloom.Tests.Menu;

/// <summary>The grid's thumbnails are decoded off the main thread and the textures it holds stay within a bound.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class ThumbnailMemoryTests(MenuFixture fixture, Xunit.Abstractions.ITestOutputHelper output) : IClassFixture<MenuFixture>
{
    private const int SIDE = ThumbnailStore.THUMB_MAX_SIDE;

    // A noisy picture at the largest accepted size: slow to decode, 4 MB once decoded.
    private static readonly Lazy<byte[]> bigThumb = new(() =>
    {
        var rng = new Random(15);
        var px = new uint[SIDE * SIDE];
        for (int i = 0; i < px.Length; i++) px[i] = 0xFF000000u | (uint)rng.Next(0x1000000);
        return ImageCodec.EncodePng(SIDE, SIDE, px);
    });

    private static MainMenuController OpenLongWithBigThumbnails(MenuSession s)
    {
        foreach (var g in s.Fixture.Long) File.WriteAllBytes(s.PathOf("thumb_" + g.itemID), bigThumb.Value);
        var menu = s.Start();
        s.Tap(menu.categoryItems[2]);
        Assert.True(s.StepUntil(() => s.Grid.Count == MenuFixture.LONG && s.Grid.enableScroll));
        s.Host.Step(3);
        Assert.True(s.Grid.MaxScrollY > 10000, $"the list is only {s.Grid.MaxScrollY} long");
        return menu;
    }

    [Fact]
    public void Scrolling_through_large_thumbnails_keeps_the_loaded_textures_within_the_bound()
    {
        using var s = new MenuSession(fixture);
        OpenLongWithBigThumbnails(s);
        var grid = s.Grid;
        long peak = 0;
        var loaded = new HashSet<int>();
        for (int i = 0; i < 2000 && grid.ScrollY < grid.MaxScrollY - 1; i++)
        {
            s.Host.Input.InjectPointer(new Vector2(270, 600));
            s.Host.Input.InjectWheel(-1);
            s.Host.Step(3);
            // Each stretch of the list loads before the next, so that every thumbnail on the way is decoded.
            s.StepUntil(() => grid.currentLoadImageTask.Count == 0 && grid.ActiveCells.All(c => c.imgThumb?.Texture != null), 5);
            foreach (var c in grid.ActiveCells) if (c.imgThumb?.Texture != null) loaded.Add(c.gameData.itemID);
            peak = Math.Max(peak, grid.LoadedTextureBytes);
        }
        long one = 4L * SIDE * SIDE;
        output.WriteLine($"{loaded.Count} thumbnails of {SIDE} x {SIDE} shown; the grid held at most {peak / (1024 * 1024)} MB of them");
        Assert.True(loaded.Count > 100, $"only {loaded.Count} thumbnails were shown, scrolled to {grid.ScrollY} of {grid.MaxScrollY}");
        // The bound, plus what one step of loads may add before the far ones go.
        Assert.True(peak <= ThumbnailStore.MAX_TEXTURE_BYTES + 8 * one, $"the grid held {peak / (1024 * 1024)} MB of thumbnails");
    }

    [Fact]
    public void No_frame_waits_for_a_thumbnail_to_be_decoded()
    {
        ImageCodec.Decode(bigThumb.Value); // warm
        var sw = Stopwatch.StartNew();
        ImageCodec.Decode(bigThumb.Value);
        var decode = sw.Elapsed;
        using var s = new MenuSession(fixture);
        foreach (var g in s.Fixture.Long) File.WriteAllBytes(s.PathOf("thumb_" + g.itemID), bigThumb.Value);
        var menu = s.Start();
        var grid = s.Grid;

        // Every frame from the tap on the category until its first thumbnails all show.
        var steps = new List<double>();
        var wall = Stopwatch.StartNew();
        s.Host.Tap(menu.categoryItems[2].ScreenRect.Center);
        bool Done() => grid.Count == MenuFixture.LONG && grid.enableScroll && grid.ActiveCells.Any() && grid.ActiveCells.All(c => c.imgThumb?.Texture != null);
        while (!Done() && wall.Elapsed.TotalSeconds < 30)
        {
            sw.Restart();
            s.Host.Step();
            steps.Add(sw.Elapsed.TotalMilliseconds);
            Thread.Sleep(1);
        }
        int shown = grid.ActiveCells.Count(c => c.imgThumb?.Texture != null);
        Assert.True(shown >= 4, $"only {shown} thumbnails showed");
        steps.Sort();
        output.WriteLine($"{steps.Count} frames while {shown} thumbnails loaded: median {steps[steps.Count / 2]:0.0} ms, max {steps[^1]:0.0} ms; one decode {decode.TotalMilliseconds:0.0} ms");
        // Decoded on the main thread, the frames would carry at least the time of every decode between them.
        double slow = steps.Where(t => t >= decode.TotalMilliseconds / 2).Sum();
        Assert.True(slow < 2 * decode.TotalMilliseconds, $"frames of half a decode or more took {slow:0} ms in all; {shown} decodes take {shown * decode.TotalMilliseconds:0} ms");
    }
}
