/*
 * Times the way from a photo file to a picture that takes taps. Run draws one synthetic photo,
 * then in six rounds points the static game services at a new data directory, imports the photo on
 * a worker, registers the record and opens it on a headless host. The first round only warms up;
 * the other five supply the medians and the mean time of each import stage. The photo is drawn
 * with fixed random seeds, so separate launches measure the same scene.
 */
using System.Diagnostics;
using SkiaSharp;
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Menu.Import;
using Tintabloom.Shell;

namespace Tintabloom.Bench;

/// <summary>
/// How long a 12-megapixel photo takes from the import to the first frame that takes a tap: the import (checks,
/// decode with downscaling, quantising, regions, files) on a worker, then the coloring screen's open on the headless
/// host. Five runs, each into a fresh data directory. Run with:
/// taskset -c 0-7 dotnet run -c Release --project bench/Tintabloom.Bench -- import
/// </summary>
public static class ImportBench
{
    private const int WIDTH = 4000, HEIGHT = 3000;

    private sealed class Stand : Engine.Core.Screen { }

    /// <summary>Runs the measurement and prints the medians.</summary>
    public static void Run()
    {
        Engine.Log.ToConsole = false;
        var files = Directory.CreateTempSubdirectory("tb-bench-photo-").FullName;
        var photo = Path.Combine(files, "photo.jpg");
        File.WriteAllBytes(photo, Photo());
        Console.WriteLine($"photo: {WIDTH} x {HEIGHT} JPEG, {new FileInfo(photo).Length / 1048576.0:F1} MB; {Environment.ProcessorCount} processors");
        var imports = new List<double>();
        var opens = new List<double>();
        var totals = new List<double>();
        string detail = "";
        var stageTimes = new Dictionary<string, double>();
        try
        {
            for (int run = 0; run < 6; run++)
            {
                var data = Directory.CreateTempSubdirectory("tb-bench-data-").FullName;
                // The path is set before the preferences are reloaded and the settings and global
                // data set up, so that these start from the empty directory and not from the round
                // before.
                PersistentData.Path = data;
                PlayerPrefs.SaveDelay = TimeSpan.Zero;
                PlayerPrefs.Reload();
                SettingsController.instance = null;
                SettingsController.EnsureInstance();
                GlobalData.InitGlobalData();
                GC.Collect();
                var sw = Stopwatch.StartNew();
                var marks = new List<(string stage, double ms)>();
                // The callback notes when each stage begins, on the same clock as the total. It
                // runs within the import, and the list is read only after the import has ended.
                var result = Task.Run(() => PictureImport.Run(photo, ImportedPictures.NextId(), st => marks.Add((st, sw.Elapsed.TotalMilliseconds)))).GetAwaiter().GetResult();
                double import = sw.Elapsed.TotalMilliseconds;
                if (result.Record is not { } record) throw new InvalidOperationException("the photo was refused: " + result.Detail);
                // Registering falls after the import time and before the open time, but inside the
                // total, so import and open need not add up to it.
                PictureImporter.Register(record);
                detail = result.Detail;
                var open = Stopwatch.StartNew();
                Open(record);
                double opened = open.Elapsed.TotalMilliseconds;
                // The first run warms the code paths and is not counted.
                if (run > 0)
                {
                    // A stage lasts until the next mark, and the last one until the import ends.
                    // Marks at 0, 40 and 100 ms with an import of 160 ms give 40, 60 and 60, of
                    // which a fifth is added each. The 5 is the number of counted rounds and must
                    // change with the loop above.
                    for (int m = 0; m < marks.Count; m++)
                        stageTimes[marks[m].stage] = stageTimes.GetValueOrDefault(marks[m].stage) + ((m + 1 < marks.Count ? marks[m + 1].ms : import) - marks[m].ms) / 5;
                    imports.Add(import);
                    opens.Add(opened);
                    totals.Add(sw.Elapsed.TotalMilliseconds);
                }
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }
        finally
        {
            // In a finally block, so the photo's folder is also removed when a round throws.
            try { Directory.Delete(files, true); } catch (IOException) { }
        }
        Console.WriteLine($"picture: {detail}");
        Console.WriteLine($"import (worker) median {Median(imports):F0} ms (min {imports.Min():F0}, max {imports.Max():F0})");
        Console.WriteLine("import steps (mean ms): " + string.Join(", ", stageTimes.Select(kv => $"{kv.Key} {kv.Value:F0}")));
        Console.WriteLine($"open until it takes a tap median {Median(opens):F0} ms (min {opens.Min():F0}, max {opens.Max():F0})");
        Console.WriteLine($"photo to playable median {Median(totals):F0} ms (min {totals.Min():F0}, max {totals.Max():F0}) over {totals.Count} runs");
        Console.WriteLine($"peak working set of the process: {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:F0} MB");
    }

    /// <summary>
    /// For the five counted values this is index 2; an even count would give the upper middle
    /// value, and an empty list throws.
    /// </summary>
    private static double Median(List<double> v) => v.Order().ElementAt(v.Count / 2);

    private static void Open(GameData record)
    {
        GlobalGameState.pickedItem = record.Clone();
        GlobalGameState.requestReplay = false;
        var host = new HeadlessHost(540, 960);
        host.Screens.Register(0, () => new Stand());
        var s = new GameController();
        host.Screens.Show(() => s);
        var wall = Stopwatch.StartNew();
        // The same test for readiness as in the screen benchmark: playing, a colour selected, no
        // blocking curtain and no dialog, for at most 30 seconds.
        while (wall.Elapsed.TotalSeconds < 30 && !(s.gamePlaying && s.currentSelectedColor != null && !s.curtain.IsBlocking && !DialogManager.IsDialogVisible()))
        {
            host.Step();
            // Sleeps only while the scheduler reports waits; otherwise frames follow each other
            // without a pause, so that sleeping adds little to the measured time.
            if (host.Scheduler.WaitCount > 0) Thread.Sleep(1);
        }
        if (!s.gamePlaying) throw new InvalidOperationException("the picture did not open: " + s.lastLoadError);
        host.Shutdown();
    }

    // A photo-like scene: a graded sky, sun, hills, trees, flowers and houses, with sensor-like noise on every pixel.
    private static byte[] Photo()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(WIDTH, HEIGHT, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bitmap))
        {
            // The gradient ends at 60 percent of the height, and Clamp keeps its last colour below
            // that.
            using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, HEIGHT * 0.6f), [new SKColor(70, 120, 200), new SKColor(200, 220, 240)], SKShaderTileMode.Clamp) };
            c.DrawRect(0, 0, WIDTH, HEIGHT, sky);
            using var paint = new SKPaint { IsAntialias = true };
            paint.Color = new SKColor(255, 220, 120);
            c.DrawCircle(3100, 600, 260, paint);
            // One generator serves all the shapes, so an added or removed draw changes everything
            // drawn after it and makes the figures incomparable with earlier ones.
            var rng = new Random(12);
            for (int i = 0; i < 4; i++)
            {
                using var hill = new SKPathBuilder();
                // The ridges lie around y = 1500, 1860, 2220 and 2580, so each later hill covers
                // the lower part of those before it.
                float baseY = HEIGHT * (0.5f + i * 0.12f);
                // The outline starts at the bottom left, follows the ridge in steps of 100 pixels
                // and closes along the bottom edge.
                hill.MoveTo(0, HEIGHT);
                for (int x = 0; x <= WIDTH; x += 100) hill.LineTo(x, baseY + 120 * MathF.Sin(x / (500f + i * 130) + i) + rng.Next(-20, 20));
                hill.LineTo(WIDTH, HEIGHT);
                hill.Close();
                using var grad = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, baseY - 150), new SKPoint(0, HEIGHT), [new SKColor((byte)(60 + i * 25), (byte)(140 - i * 15), (byte)(60 + i * 10)), new SKColor(30, 70, 30)], SKShaderTileMode.Clamp) };
                using (var shape = hill.Snapshot()) c.DrawPath(shape, grad);
            }
            for (int i = 0; i < 40; i++)
            {
                float x = rng.Next(0, WIDTH), y = rng.Next(HEIGHT / 2, HEIGHT);
                paint.Color = new SKColor(90, 60, 30);
                c.DrawRect(x - 15, y, 30, 140, paint);
                // The crown is drawn after the trunk and centred on its top, so it hides the
                // trunk's upper end.
                paint.Color = new SKColor((byte)rng.Next(20, 70), (byte)rng.Next(100, 160), (byte)rng.Next(20, 60));
                c.DrawCircle(x, y, rng.Next(70, 140), paint);
            }
            // Flowers and leaves: many small patches of many colours, as in a garden photo.
            for (int i = 0; i < 900; i++)
            {
                paint.Color = new SKColor((byte)rng.Next(0, 256), (byte)rng.Next(0, 256), (byte)rng.Next(0, 256));
                c.DrawOval(rng.Next(0, WIDTH), rng.Next(HEIGHT / 3, HEIGHT), rng.Next(12, 60), rng.Next(10, 45), paint);
            }
            for (int i = 0; i < 12; i++)
            {
                // The upper limits keep a house inside the right and bottom edges: x is at most
                // 3699, so the roof ends at 3979 of 4000.
                float x = rng.Next(0, WIDTH - 300), y = rng.Next(HEIGHT / 2, HEIGHT - 300);
                paint.Color = new SKColor((byte)rng.Next(180, 250), (byte)rng.Next(150, 230), (byte)rng.Next(120, 200));
                c.DrawRect(x, y, 260, 200, paint);
                paint.Color = new SKColor(160, 50, 40);
                using var roof = new SKPathBuilder();
                roof.MoveTo(x - 20, y);
                roof.LineTo(x + 130, y - 120);
                roof.LineTo(x + 280, y);
                roof.Close();
                using (var shape = roof.Snapshot()) c.DrawPath(shape, paint);
            }
        }
        // The canvas is disposed by now, so the drawing is complete before the pixels are changed
        // directly.
        var span = bitmap.GetPixelSpan();
        var noise = new Random(5);
        for (int i = 0; i < span.Length; i += 4)
        {
            // One value from -9 to 9 goes to all three colour bytes of a pixel, which shifts its
            // brightness, and the fourth byte, alpha, is left alone. Clamping stops a byte from
            // wrapping: 250 + 9 becomes 255, not 3.
            int n = noise.Next(-9, 10);
            for (int k = 0; k < 3; k++) span[i + k] = (byte)Math.Clamp(span[i + k] + n, 0, 255);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var jpeg = image.Encode(SKEncodedImageFormat.Jpeg, 90);
        return jpeg.ToArray();
    }
}
