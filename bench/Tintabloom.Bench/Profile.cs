namespace Tintabloom.Bench;

/// <summary>Runs one benchmark method many times, for a profiler: --profile SHAPE METHOD COUNT.</summary>
public static class Profile
{
    public static void Run(string[] args)
    {
        var b = new FillBenchmarks { Shape = Enum.Parse<Shape>(args[1]) };
        b.Setup();
        var m = typeof(FillBenchmarks).GetMethod(args[2]) ?? throw new ArgumentException($"no method {args[2]}");
        for (int i = 0; i < int.Parse(args[3]); i++) m.Invoke(b, null);
    }
}
