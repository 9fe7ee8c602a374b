namespace Tintabloom.Bench;

/// <summary>Runs one benchmark method many times, for a profiler or a quick timing: --profile SHAPE METHOD COUNT.</summary>
public static class Profile
{
    public static void Run(string[] args)
    {
        var b = new FillBenchmarks { Shape = Enum.Parse<Shape>(args[1]) };
        b.Setup();
        var m = typeof(FillBenchmarks).GetMethod(args[2]) ?? throw new ArgumentException($"no method {args[2]}");
        var times = new List<double>();
        var sw = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < int.Parse(args[3]); i++)
        {
            sw.Restart();
            m.Invoke(b, null);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        // Later calls run fully optimised code; report their median.
        var tail = times.Skip(times.Count / 2).Order().ToList();
        Console.WriteLine($"{args[1]} {args[2]}: median {tail[tail.Count / 2]:0.000} ms over the last {tail.Count} calls");
    }
}
