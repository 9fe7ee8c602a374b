/*
 * Runs the game as a separate process against a local content server and checks what it leaves on
 * disk when it is ended from outside. WritePicture builds a small catalogue with one picture in a
 * temporary tree; the server must start on that tree before the game does, because the game gets
 * its address on the command line. GameProcess gathers the output and lets a test wait for a line
 * of it, which is how the tests know how far the game has come. One test fills a region and kills
 * the process, the other puts named pipes where data files belong and ends it with SIGTERM.
 */
using System.Diagnostics;
using System.Text;
using Tintabloom.Content.Server;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;

namespace Tintabloom.WindowTests.Coloring;

/// <summary>The real game in its own process, filled with a real click and then killed without warning.</summary>
[Collection("window")]
public sealed class CrashSafetyWindowTests : IDisposable
{
    private const int ID = 30, SIZE = 2048, CORNER = 64;
    private readonly string root = Directory.CreateTempSubdirectory("tb-crash-tree-").FullName;
    private readonly string dataDir = Directory.CreateTempSubdirectory("tb-crash-data-").FullName;

    public void Dispose()
    {
        // The try stands inside the loop, so failing to delete one directory does not keep the
        // other from being deleted.
        foreach (var d in new[] { root, dataDir })
            try { Directory.Delete(d, true); } catch (IOException) { }
    }

    /// <summary>
    /// A version-2 picture that is one big region of colour 1 (code 40, 20, 1) but for a small box in its
    /// top-left corner (colour 2), so that a click anywhere in the middle fills a region and the picture goes on.
    /// </summary>
    private GameData WritePicture()
    {
        var dir = Path.Combine(root, "pictures", ID.ToString());
        Directory.CreateDirectory(dir);
        // Rows count from the bottom here, so the top-left box is x below 64 and rows from 1984
        // up.
        bool InCorner(int x, int row) => x < CORNER && row >= SIZE - CORNER;
        byte[] Png(Func<int, int, uint> pixel)
        {
            var px = new uint[SIZE * SIZE];
            for (int row = 0; row < SIZE; row++)
                for (int x = 0; x < SIZE; x++) px[row * SIZE + x] = pixel(x, row);
            return ImageCodec.EncodePng(SIZE, SIZE, px);
        }
        // Each pixel of the map holds the code of its region: (80, 40, 2) in the box and (40, 20,
        // 1) elsewhere. The colour entries below must carry the same codes.
        File.WriteAllBytes(Path.Combine(dir, "map.png"), Png((x, row) => InCorner(x, row) ? new Color32(80, 40, 2, 255).Packed : new Color32(40, 20, 1, 255).Packed));
        File.WriteAllBytes(Path.Combine(dir, "origin.png"), Png((x, row) => InCorner(x, row) ? 0xFF2050E0u : 0xFF30A040u));
        // The line art is transparent but for one black column at x = 64 and one black row at
        // 1983, which run along the two inner sides of the box and on across the picture.
        File.WriteAllBytes(Path.Combine(dir, "image.png"), Png((x, row) => x == CORNER || row == SIZE - 1 - CORNER ? 0xFF000000u : 0u));
        // The green ranges bracket the codes in the map, 19 to 21 around 20 and 39 to 41 around
        // 40, so the two entries cannot overlap. The big region's rectangle starts right of the
        // line at x = 65 and is 1983 wide, which ends it at the picture's edge.
        var colors = new ColorDataList
        {
            colors =
            [
                new ColorData { r = 48, g = 160, b = 64, index = 1, minR = 0, maxR = 256, minG = 19, maxG = 21,
                    regions = [new TextRegion { index = 1, x = CORNER + 1, y = 0, width = SIZE - CORNER - 1, height = SIZE, valid = true, r = 40, g = 20, b = 1 }] },
                new ColorData { r = 224, g = 80, b = 32, index = 2, minR = 0, maxR = 256, minG = 39, maxG = 41,
                    regions = [new TextRegion { index = 2, x = 0, y = 0, width = CORNER, height = CORNER, valid = true, r = 80, g = 40, b = 2 }] },
            ],
        };
        File.WriteAllBytes(Path.Combine(dir, "piece.json.gz"), Gzip.Compress(Encoding.UTF8.GetBytes(Json.Serialize(colors))));
        var record = new GameData
        {
            itemID = ID, title = "Crash", version = 2, itemKind = GameData.ITEM_KIND_FREE_MEDIUM,
            pieceUrl = $"/pictures/{ID}/piece.json.gz", mapUrl = $"/pictures/{ID}/map.png", imageUrl = $"/pictures/{ID}/image.png",
            originUrl = $"/pictures/{ID}/origin.png", thumbUrl = $"/pictures/{ID}/image.png",
        };
        // The catalogue is a chain: categories.json names all.json, which lists the record, whose
        // addresses lead to the files written above. A path changed in one place has to be changed
        // in the others.
        Directory.CreateDirectory(Path.Combine(root, "catalogue"));
        File.WriteAllText(Path.Combine(root, "catalogue", "categories.json"),
            Json.Serialize(new CategoryList { dataList = [new Category { title = "All", categoryID = 1, requestUrl = "/catalogue/all.json" }] }));
        File.WriteAllText(Path.Combine(root, "catalogue", "all.json"), Json.Serialize(new GameDataList { dataList = [record] }));
        return record;
    }

    private static string Run(string file, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Output is read to its end before the wait, because a child blocked on a full pipe would
        // never exit.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    /// <summary>The game in its own process on the picture, its output gathered; <see cref="GameProcess.WaitFor"/> waits for a line.</summary>
    private sealed class GameProcess : IDisposable
    {
        private readonly StringBuilder log = new();
        private readonly List<(string text, TaskCompletionSource seen)> waits = [];

        public GameProcess(string dataDir, string server)
        {
            var game = Path.Combine(AppContext.BaseDirectory, "Tintabloom.dll");
            var start = new ProcessStartInfo("dotnet", ["exec", game, "--data-dir", dataDir, "--server", server, "--picture", ID.ToString()])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            Process = Process.Start(start)!;
            // Both handlers are attached before reading begins, so that no early line is lost.
            Process.OutputDataReceived += (_, e) => OnLine(e.Data);
            Process.ErrorDataReceived += (_, e) => OnLine(e.Data);
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public string Output
        {
            // Returns at most the last 3000 characters, enough for a failure message. The lock is
            // needed because the reader callbacks may be appending at the same time.
            get { lock (log) return log.ToString()[Math.Max(0, log.Length - 3000)..]; }
        }

        private void OnLine(string? line)
        {
            // A null line marks the end of a stream and carries no text.
            if (line == null) return;
            lock (log)
            {
                log.AppendLine(line);
                // Waits stay in the list after they are met, so a later match can hit one again;
                // TrySetResult then does nothing, where SetResult would throw.
                foreach (var (text, seen) in waits) if (line.Contains(text)) seen.TrySetResult();
            }
        }

        /// <summary>Waits until the game wrote a line holding <paramref name="text"/>.</summary>
        public async Task WaitFor(string text, TimeSpan timeout)
        {
            // The result is set while OnLine holds the lock. Without this option the waiting test
            // could continue right there, on the reader's thread and inside the lock.
            var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (log)
            {
                // Looking through the past output and registering the wait happen under one lock,
                // so a line cannot arrive between the two and be missed. Text that was already
                // written returns at once.
                if (log.ToString().Contains(text)) return;
                waits.Add((text, seen));
            }
            try
            {
                await seen.Task.WaitAsync(timeout);
            }
            catch (TimeoutException)
            {
                Assert.Fail($"the game never said \"{text}\"; it said:\n{Output}");
            }
        }

        public void Dispose()
        {
            // Kills child processes too, so that a failed test leaves no game window open for the
            // next one.
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    private static void MakeFifo(string path) => Assert.Equal("", Run("mkfifo", path));

    [Fact]
    public async Task A_kill_minus_9_two_seconds_after_a_fill_keeps_it()
    {
        Display.Require();
        Assert.True(File.Exists("/usr/bin/xdotool"), "this test clicks with xdotool (apt-get install xdotool)");
        WritePicture();
        await using var server = await ContentServer.StartAsync(root);
        using var game = new GameProcess(dataDir, server.BaseUrl);
        var process = game.Process;
        await game.WaitFor($"picture {ID} is open", TimeSpan.FromSeconds(60));
        await Task.Delay(1000); // the first colour is picked a moment after the picture opens

        var window = Run("xdotool", $"search --all --pid {process.Id} --name Tintabloom").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(window), "the game's window was not found");
        var geometry = Run("xdotool", $"getwindowgeometry --shell {window}");
        int w = int.Parse(geometry.Split('\n').First(l => l.StartsWith("WIDTH=")).Split('=')[1]);
        int h = int.Parse(geometry.Split('\n').First(l => l.StartsWith("HEIGHT=")).Split('=')[1]);
        // Aims at half the width and two fifths of the height, for example (270, 384) in a 540 x
        // 960 window, which is meant to hit the big region. The button is held for 0.15 s so that
        // the press spans frames.
        Run("bash", $"-c \"xdotool mousemove --window {window} {w / 2} {h * 2 / 5} mousedown 1; sleep 0.15; xdotool mouseup 1\"");

        // This is the time the game has to get the fill onto disk; shortening it makes the test
        // stricter.
        await Task.Delay(TimeSpan.FromSeconds(2));
        process.Kill(); // SIGKILL: nothing of the game runs after this
        // Waits for the process to be gone, so that the file read below can no longer change.
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));

        var progress = Path.Combine(dataDir, GameData.GetFinishedPieceUrl(ID));
        Assert.True(File.Exists(progress), "the fill was lost; the game said:\n" + game.Output);
        var pieces = Json.Deserialize<FinishedPieceDataList>(File.ReadAllText(progress));
        // A missing list counts as empty, so it fails the assertion instead of throwing.
        Assert.Contains(pieces.dataList ?? [], p => p.index == 1);
    }

    [Fact]
    public async Task With_fifos_in_place_of_the_preferences_and_the_progress_the_game_starts_and_SIGTERM_ends_it()
    {
        Display.Require();
        WritePicture();
        var prefs = Path.Combine(dataDir, "prefs.json");
        var progress = Path.Combine(dataDir, GameData.GetFinishedPieceUrl(ID));
        // Both pipes must exist before the game starts, since it looks for these files while
        // loading. Nothing writes to them, so opening one for reading would block.
        MakeFifo(prefs);
        MakeFifo(progress);
        await using var server = await ContentServer.StartAsync(root);
        using var game = new GameProcess(dataDir, server.BaseUrl);

        // Neither is read (a read would block the main thread for good): the load stops at the progress file
        // with its error dialog, and the window goes on drawing.
        await game.WaitFor($"the progress file {GameData.GetFinishedPieceUrl(ID)} cannot be read", TimeSpan.FromSeconds(60));
        await Task.Delay(500);
        Assert.Equal("", Run("kill", $"-TERM {game.Process.Id}"));
        try
        {
            await game.Process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(15));
        }
        catch (TimeoutException)
        {
            Assert.Fail("SIGTERM did not end the game; it said:\n" + game.Output);
        }
        // Zero shows that the game shut down in its own way; a process ended by the signal itself
        // would report 143, which is 128 + 15.
        Assert.Equal(0, game.Process.ExitCode);
        // Both were moved aside like any unreadable file.
        foreach (var path in new[] { prefs, progress })
        {
            // Only a pipe is ruled out at the old path, so a fresh regular file written there on
            // exit is accepted too.
            Assert.NotEqual(FileKind.Other, LocalFile.KindOf(path));
            Assert.Equal(FileKind.Other, LocalFile.KindOf(path + ".bad"));
        }
    }
}
