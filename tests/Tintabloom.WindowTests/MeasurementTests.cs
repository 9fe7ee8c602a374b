/*
 * Measures frame times and texture upload times in a real window and prints medians to the test
 * output and the console. The host's timing properties describe the latest frame, so each is read
 * straight after the Frame call it belongs to. Times are not held to fixed limits; the assertions
 * check that the list really scrolled and that a small upload beats a full one.
 */
using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Dev;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.UI;
using Xunit.Abstractions;

namespace Tintabloom.WindowTests;

[Collection("window")]
public sealed class MeasurementTests(ITestOutputHelper output)
{
    private sealed class TextureOnly(Texture2D texture) : Screen
    {
        protected override void Start() => Root.Children.Add(new Image { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Texture = texture, PreserveAspect = true });
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one value. For 240 values it takes
    /// indexes 120 and 228; with an even count the median is the upper of the two middle values.
    /// </summary>
    private static (double Median, double P95) Stats(List<double> xs)
    {
        xs.Sort();
        return (xs[xs.Count / 2], xs[(int)(xs.Count * 0.95)]);
    }

    [Fact]
    public void Scroll_scene_frame_time_while_scrolling()
    {
        Display.Require();
        using var host = new RaylibHost { MouseEnabled = false };
        var scene = new ScrollScene();
        host.Screens.Show(() => scene);
        host.Frames(10);
        var work = new List<double>();
        var interval = new List<double>();
        var at = new Vector2(270, 800);
        host.Input.InjectTouchDown(0, at);
        host.Frame();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        // Each step moves the finger 5 pixels further, so step 119 is 595 pixels up, at y 205.
        for (int i = 1; i <= 240; i++)
        {
            // Drag up in strokes of 120 frames, so that the content keeps moving.
            if (i % 120 == 0)
            {
                // At steps 120 and 240 the finger lifts for a frame of its own and presses again
                // at the start. That extra frame is missing from the work list, but its time is
                // part of the interval recorded for the step.
                host.Input.InjectTouchUp(0);
                host.Frame();
                host.Input.InjectTouchDown(0, at);
            }
            else host.Input.InjectTouchMove(0, at - new Vector2(0, (i % 120) * 5));
            host.Frame();
            work.Add(host.LastFrameWork * 1000);
            double now = clock.Elapsed.TotalMilliseconds;
            interval.Add(now - last);
            last = now;
        }
        host.Input.InjectTouchUp(0);
        host.Frame();
        var (wm, wp) = Stats(work);
        // The first interval runs from the start of the stopwatch and not from a recorded frame,
        // so it is dropped.
        var (im, ip) = Stats(interval.Skip(1).ToList());
        output.WriteLine($"scroll scene, {ScrollScene.ITEM_COUNT} rows: frame work median {wm:0.00} ms, p95 {wp:0.00} ms; frame interval median {im:0.00} ms, p95 {ip:0.00} ms");
        Console.WriteLine($"MEASURE scroll work median={wm:0.00}ms p95={wp:0.00}ms interval median={im:0.00}ms p95={ip:0.00}ms");
        // Dragging up makes the content's Y negative; without this check the figures could
        // describe a list standing still.
        Assert.True(scene.Scroll.Content.AnchoredPosition.Y < -1000, "the drags scrolled the list");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Dirty_rectangle_upload_against_full_upload()
    {
        Display.Require();
        using var host = new RaylibHost { MouseEnabled = false };
        var texture = new Texture2D(2048, 2048, FilterMode.Point);
        texture.Clear(0xFF00FF00);
        texture.Apply();
        host.Screens.Show(() => new TextureOnly(texture));
        host.Frames(3);
        var small = new List<double>();
        var full = new List<double>();
        for (int i = 0; i < 15; i++)
        {
            // The patch is 10,000 pixels against 4,194,304 for the whole texture, about 1 in 419.
            texture.SetPixels(500, 500, 100, 100, new uint[100 * 100]);
            texture.Apply();
            host.Frame();
            small.Add(host.LastUploadSeconds * 1000);
            // Marks the whole texture as changed without touching a pixel, which forces the full
            // upload.
            texture.MarkDirty(new RectInt(0, 0, 2048, 2048));
            texture.Apply();
            host.Frame();
            full.Add(host.LastUploadSeconds * 1000);
        }
        // With a mip chain every upload also regenerates the mip levels of the whole texture.
        texture.Filter = FilterMode.Trilinear;
        texture.MipChain = true;
        // Left out of the figures, so that the cost of switching to mip levels does not count as a
        // small upload.
        host.Frame();
        var mipped = new List<double>();
        for (int i = 0; i < 15; i++)
        {
            texture.SetPixels(500, 500, 100, 100, new uint[100 * 100]);
            texture.Apply();
            host.Frame();
            mipped.Add(host.LastUploadSeconds * 1000);
        }
        var mippedFull = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            texture.MarkDirty(new RectInt(0, 0, 2048, 2048));
            texture.Apply();
            host.Frame();
            mippedFull.Add(host.LastUploadSeconds * 1000);
        }
        output.WriteLine($"2048x2048 with mip chain: {Stats(mippedFull).Median:0.000} ms");
        Console.WriteLine($"MEASURE upload full-with-mips={Stats(mippedFull).Median:0.000}ms");
        var (sm, _) = Stats(small);
        // The 95th percentile is ignored: with 15 values it is index 14, simply the slowest
        // upload.
        var (fm, _) = Stats(full);
        var (mm, _) = Stats(mipped);
        output.WriteLine($"upload 100x100: median {sm:0.000} ms; 2048x2048: median {fm:0.000} ms; 100x100 with mip chain: {mm:0.000} ms");
        Console.WriteLine($"MEASURE upload small={sm:0.000}ms full={fm:0.000}ms small-with-mips={mm:0.000}ms");
        // Comparing two medians from the same run keeps the check independent of the machine's
        // speed.
        Assert.True(sm < fm, "a small dirty rectangle uploads faster than the whole texture");
        texture.Destroy();
    }
}
