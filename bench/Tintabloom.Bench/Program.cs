using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Perfolizer.Horology;
using Tintabloom.Bench;

// A short in-process job: enough iterations for a stable median, finished in a few minutes.
bool verbose = args.Contains("--verbose");
var job = Job.Default
    .WithToolchain(InProcessEmitToolchain.Instance)
    .WithLaunchCount(1)
    .WithWarmupCount(3)
    .WithIterationCount(9)
    .WithIterationTime(TimeInterval.FromMilliseconds(150));
var config = ManualConfig.CreateEmpty()
    .AddJob(job)
    .AddColumnProvider(BenchmarkDotNet.Columns.DefaultColumnProviders.Instance)
    .WithOptions(ConfigOptions.DisableLogFile);
config.AddLogger(verbose ? ConsoleLogger.Default : NullLogger.Instance);
if (args.Length == 4 && args[0] == "--profile")
{
    Profile.Run(args);
    return;
}
if (args.Contains("coloring"))
{
    // Screen-level timings on the headless host: picture open, label frames, tap to upload.
    ColoringScreenBench.Run();
    return;
}
if (args.Contains("menu-launch"))
{
    // Launch of the built game to its first menu frame with thumbnails.
    MenuLaunchBench.Run(args);
    return;
}
if (args.Contains("menu"))
{
    // The main menu in a real window: a 1,000-picture grid scrolled, memory, and the return from a picture.
    MenuBench.Run(args);
    return;
}
if (args.Contains("import"))
{
    // A 12-megapixel photo from import to the first frame that takes a tap.
    ImportBench.Run();
    return;
}
if (args.Contains("video"))
{
    // The time-lapse export of finished pictures: wall time, frames, file size, memory.
    ExportBench.Run();
    return;
}
if (args.Contains("--quick"))
{
    QuickRun.Run();
    return;
}
string? filter = args.FirstOrDefault(a => !a.StartsWith("--"));

var summaries = new List<Summary>();
if (filter is null or "fill") summaries.Add(BenchmarkRunner.Run<FillBenchmarks>(config));
if (filter is null or "build") summaries.Add(BenchmarkRunner.Run<BuildBenchmarks>(config));
if (filter is null or "compose") summaries.Add(BenchmarkRunner.Run<CompositionBench>(config));
Console.WriteLine(ResultTable.Format(summaries));
