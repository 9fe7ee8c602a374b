/*
 * Runs the FillBenchmarks method named in args[3] args[4] times on shape args[2], without
 * BenchmarkDotNet.
 */
namespace Tintabloom.Bench;
public static class Count { public static void Run(string[] args) {
  var s = Enum.Parse<Shape>(args[2]); var b = new FillBenchmarks{Shape=s}; b.Setup();
  var m = typeof(FillBenchmarks).GetMethod(args[3])!;
  for (int i = 0; i < int.Parse(args[4]); i++) m.Invoke(b, null);
} }
