/*
 * Finds the methods marked with BenchmarkAttribute by reflection, times each one and prints its
 * median. The fill benchmarks run once per Shape on a new instance, the build benchmarks once in
 * all. BenchmarkDotNet is not driving these runs, so Run itself must call Setup before the first
 * timing and Cleanup after each shape.
 */
using System.Diagnostics;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Tintabloom.Bench;

/// <summary>A stopwatch pass over the same benchmarks for a quick look while working (no statistics).</summary>
public static class QuickRun
{
    public static void Run()
    {
        foreach (var shape in Enum.GetValues<Shape>())
        {
            var b = new FillBenchmarks { Shape = shape };
            b.Setup();
            foreach (var m in typeof(FillBenchmarks).GetMethods().Where(m => m.GetCustomAttribute<BenchmarkAttribute>() != null))
            {
                var name = m.GetCustomAttribute<BenchmarkAttribute>()!.Description;
                Console.WriteLine($"{shape,-11} {name,-26} {Median(() => m.Invoke(b, null)),12:0.000} ms");
            }
            b.Cleanup();
        }
        var build = new BuildBenchmarks();
        build.Setup();
        foreach (var m in typeof(BuildBenchmarks).GetMethods().Where(m => m.GetCustomAttribute<BenchmarkAttribute>() != null))
            Console.WriteLine($"{"picture",-11} {m.GetCustomAttribute<BenchmarkAttribute>()!.Description,-26} {Median(() => m.Invoke(build, null)),12:0.000} ms");
    }

    private static double Median(Action a)
    {
        // Three uncounted calls keep first-call costs such as JIT compilation out of the samples.
        for (int i = 0; i < 3; i++) a();
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < 15; i++)
        {
            sw.Restart();
            a();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // With 15 samples, index 7 is the exact middle. Each sample includes the small cost of the
        // reflective call.
        return times[times.Count / 2];
    }
}
