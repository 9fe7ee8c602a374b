/*
 * Runs one of four compiler jobs chosen by the first argument and returns an exit code, with all
 * messages going to one writer. Run reads settings through Option, falls back to Usage when a
 * required one is missing, and turns the expected exceptions into a message and code 1.
 * build-pictures drives ContentPipeline and counts failures through SyncProgress; screen-sources
 * gathers files with Candidates, which relies on CategoryOf, and writes a tab-separated report.
 * review joins the thumbnails of a built tree into a single sheet, so it needs a tree that has
 * been built before.
 */
using System.Diagnostics;
using System.Globalization;
using Tintabloom.Content.Compile.Imaging;
using Tintabloom.Content.Compile.Review;
using Tintabloom.Content.Compile.Screening;

namespace Tintabloom.Content.Compile;

/// <summary>
/// Command-line entry points of the compiler: "compile FILE --out DIR", "build-pictures --out DIR",
/// "screen-sources --from DIR --report FILE", "adopt-sources --report FILE --count N" and
/// "review --tree DIR --out FILE".
/// </summary>
public static class ContentCommands
{
    /// <summary>Runs a command; returns the process exit code (0 = success, 1 = failure, 2 = usage).</summary>
    public static int Run(string[] args, TextWriter? output = null)
    {
        var o = output ?? Console.Out;
        if (args.Length == 0) return Usage(o);
        try
        {
            switch (args[0])
            {
                case "compile":
                    {
                        if (args.Length < 2 || Option(args, "--out") is not { } outDir) return Usage(o);
                        var p = PictureCompiler.CompileImageFile(args[1], outDir);
                        // A null result means the picture passed. On an error the compiled files
                        // stay in outDir and only the message and exit code tell of it.
                        string? error = new StructuralValidator().Validate(outDir, p);
                        if (error != null) { o.WriteLine($"compile: {args[1]}: {error}"); return 1; }
                        o.WriteLine($"compiled {args[1]}: version {p.Version}, {p.RegionCount} regions, {p.ColorCount} colours -> {outDir}");
                        return 0;
                    }
                case "build-pictures":
                    {
                        if (Option(args, "--out") is not { } outRoot) return Usage(o);
                        // The folder is looked for only if --sources is absent. The exception is a
                        // kind of IOException and so ends in the catch below.
                        string sources = Option(args, "--sources") ?? PictureManifest.FindSourcesRoot() ?? throw new DirectoryNotFoundException("content/sources not found");
                        var sw = Stopwatch.StartNew();
                        int failed = 0;
                        // Workers report in parallel. SyncProgress runs this handler under a lock
                        // before Report returns, so failed needs no interlocked update and is
                        // complete when CompileAll ends.
                        var progress = new SyncProgress<PipelineEvent>(e =>
                        {
                            if (e.Error != null) { failed++; o.WriteLine($"left out {e.Key}: {e.Error}"); }
                        });
                        // The null adds no validators, but the structural one still runs. With no
                        // worker count given, CompileAll takes the smaller of the processor count
                        // and a quarter of available memory divided by 100 MB, held within 1 to 6:
                        // 2 GB gives 512 / 100, so at most 5 workers.
                        var list = ContentPipeline.CompileAll(sources, outRoot, progress, null);
                        var counts = list.Select(p => p.RegionCount).OrderBy(c => c).ToList();
                        o.WriteLine($"published {list.Count} pictures, {failed} left out, in {sw.Elapsed.TotalSeconds:F1} s");
                        // counts is sorted, so its ends are the extremes. The guard is needed
                        // because indexing an empty list would throw when nothing was published.
                        if (counts.Count > 0) o.WriteLine($"regions: min {counts[0]}, median {counts[counts.Count / 2]}, max {counts[^1]}");
                        return failed == 0 ? 0 : 1;
                    }
                case "screen-sources":
                    {
                        string from = Option(args, "--from") ?? "/usr/share/openclipart/svg";
                        if (Option(args, "--report") is not { } report) return Usage(o);
                        var candidates = Candidates(from, int.Parse(Option(args, "--max-bytes") ?? "160000", CultureInfo.InvariantCulture));
                        o.WriteLine($"screening {candidates.Count} candidates");
                        var results = SourceScreener.Screen(candidates);
                        // Rows go best first in 11 fixed columns, the layout that
                        // CompilerCommands.ReadReport parses by position. Missing texts become
                        // empty columns so the later ones do not shift.
                        var lines = results.OrderByDescending(r => r.Score).Select(r => string.Join('\t', r.Score.ToString("F3", CultureInfo.InvariantCulture),
                            r.Category, r.Regions, r.Colors, r.Gradients, r.WallFraction.ToString("F3", CultureInfo.InvariantCulture), r.ValidLabels,
                            r.Path, r.Title ?? "", r.Author ?? "", r.Error ?? ""));
                        File.WriteAllLines(report, lines);
                        // Counts the unrounded scores, whereas the report holds them to three
                        // decimals.
                        o.WriteLine($"{results.Count(r => r.Score > 0)} usable of {results.Count}; report in {report}");
                        return 0;
                    }
                case "review":
                    {
                        if (Option(args, "--tree") is not { } tree || Option(args, "--out") is not { } sheet) return Usage(o);
                        // Folder names are sorted as numbers, so "2" comes before "10"; a name
                        // that is not a number sorts as 0. Folders without thumb.png are left out,
                        // which keeps the decoding step from failing on a missing file.
                        var items = Directory.GetDirectories(Path.Combine(tree, "pictures")).OrderBy(d => int.TryParse(Path.GetFileName(d), out int n) ? n : 0)
                            .Where(d => File.Exists(Path.Combine(d, "thumb.png")))
                            .Select(d => (SkiaImages.Decode(File.ReadAllBytes(Path.Combine(d, "thumb.png"))), Path.GetFileName(d))).ToList();
                        // Each thumbnail is captioned with its folder name, the picture id, and
                        // all of them go on one sheet ten across.
                        ContactSheet.Write(sheet, items, columns: 10, cell: 150);
                        o.WriteLine($"wrote {items.Count} thumbnails to {sheet}");
                        return 0;
                    }
                default:
                    return Usage(o);
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or InvalidOperationException or UnauthorizedAccessException or FormatException)
        {
            // The command name prefixes the message; it is present because an empty command line
            // returned earlier.
            o.WriteLine($"{args[0]}: {e.Message}");
            return 1;
        }
    }

    /// <summary>Candidate drawings under a folder: category = first folder below it, size within limits.</summary>
    public static List<(string path, string category)> Candidates(string root, int maxBytes)
    {
        var list = new List<(string, string)>();
        // Sorted ordinally so that repeated runs over the same folder screen files in the same
        // order on any culture.
        foreach (var f in Directory.EnumerateFiles(root, "*.svg", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            long len = new FileInfo(f).Length;
            // A file of exactly 3000 bytes or exactly maxBytes is still accepted.
            if (len < 3000 || len > maxBytes) continue;
            string rel = Path.GetRelativePath(root, f);
            string top = rel.Split('/')[0];
            // Folders that CategoryOf maps to null are dropped here, and so are files directly
            // under root, whose first path part is the file name itself.
            if (CategoryOf(top) is { } cat) list.Add((f, cat));
        }
        return list;
    }

    /// <summary>Catalogue category of a library folder, or null for folders that rarely make good pictures.</summary>
    public static string? CategoryOf(string folder) => folder switch
    {
        "animals" => "animals",
        "plants" => "flowers",
        "food" => "food",
        "buildings" or "geography" => "places",
        "transportation" => "vehicles",
        "people" => "people",
        "containers" or "decorations" or "recreation" or "tools" or "office" or "education" or "electronics" or "unsorted" or "special" => "objects",
        _ => null,
    };

    private static string? Option(string[] args, string name)
    {
        // IndexOf gives -1 for an absent name, and the bounds test covers a name at the very end;
        // both yield null, which callers treat as "not given".
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int Usage(TextWriter o)
    {
        o.WriteLine("usage: compile FILE --out DIR | build-pictures --out DIR [--sources DIR] | screen-sources --report FILE [--from DIR] | review --tree DIR --out FILE");
        return 2;
    }

    /// <summary>
    /// Unlike the library's Progress&lt;T&gt;, this runs the handler on the calling thread, so no
    /// report is still pending after the work ends.
    /// </summary>
    private sealed class SyncProgress<T>(Action<T> handler) : IProgress<T>
    {
        private readonly object gate = new();

        public void Report(T value)
        {
            // The lock is per instance and lets one handler call run at a time, which protects the
            // handler's counter and keeps its output lines whole.
            lock (gate) handler(value);
        }
    }
}
