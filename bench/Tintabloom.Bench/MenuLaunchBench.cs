using System.Diagnostics;
using Tintabloom.Menu;

namespace Tintabloom.Bench;

/// <summary>
/// Launch to the first menu frame with thumbnails: starts the built game on a data directory whose content is
/// already built, again and again, and reads the menu's own log line. Prints the time from starting the process
/// (as the benchmark saw it) and the time the game reports from its process start, median and range.
/// Run with: DISPLAY=:N bench/run menu-launch --data-dir DIR (run the game on DIR once first, so it is built).
/// </summary>
public static class MenuLaunchBench
{
    private const int RUNS = 7;

    /// <summary>Runs the launches and prints one line.</summary>
    public static void Run(string[] args)
    {
        int at = Array.IndexOf(args, "--data-dir");
        if (at < 0 || at + 1 >= args.Length || !Directory.Exists(args[at + 1]))
        {
            Console.Error.WriteLine("menu-launch needs --data-dir DIR with the content built (run the game on it once first)");
            return;
        }
        string data = Path.GetFullPath(args[at + 1]);
        string game = Path.GetFullPath("src/Tintabloom/bin/Release/net10.0/Tintabloom.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"menu-launch: {game} is missing; build the game first");
            return;
        }
        var outside = new List<double>();
        var inside = new List<double>();
        // The first launch warms the file cache and is not counted.
        for (int i = 0; i <= RUNS; i++)
        {
            var (wall, reported) = Launch(game, data);
            if (wall == null)
            {
                Console.Error.WriteLine("menu-launch: the menu did not show its thumbnails within 60 s");
                return;
            }
            if (i == 0) continue;
            outside.Add(wall.Value);
            if (reported != null) inside.Add(reported.Value);
        }
        Console.WriteLine($"launch to the first menu frame with thumbnails, {RUNS} launches: median {Median(outside):0} ms from starting the process "
            + $"(range {outside.Min():0}-{outside.Max():0} ms); the game's own count from its process start: median {Median(inside):0} ms");
    }

    private static (double? wall, double? reported) Launch(string game, string data)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { game, "--data-dir", data }) info.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var seen = new TaskCompletionSource<(double, double?)>();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            int i = line.IndexOf(FirstMenuFrame.LOG_PREFIX, StringComparison.Ordinal);
            if (i < 0) return;
            double wall = sw.Elapsed.TotalMilliseconds;
            var words = line[(i + FirstMenuFrame.LOG_PREFIX.Length)..].Trim().Split(' ');
            seen.TrySetResult((wall, double.TryParse(words[0], out var ms) ? ms : null));
        };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        bool shown = seen.Task.Wait(TimeSpan.FromSeconds(60));
        try
        {
            p.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It has ended already.
        }
        p.WaitForExit(10000);
        if (!shown) return (null, null);
        var (w, r) = seen.Task.Result;
        return (w, r);
    }

    private static double Median(List<double> xs)
    {
        if (xs.Count == 0) return double.NaN;
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
