/*
 * Turns a command line into one compiler job and an exit code, writing results and errors to a
 * single text writer. Run picks a case by the first argument and reads its settings through
 * Option; missing required settings end in Usage. The commands hand work to each other through
 * files: screen-sources writes a tab-separated report that sheet and adopt-sources read back with
 * ReadReport, and build-pictures leaves stamps that review reads through PublishedIn. Column order
 * and stamp property names are therefore contracts between methods. The class holds no static
 * state, and commands that run in parallel write to array slots by index or report through
 * SyncProgress.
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
/// "review --tree DIR --out FILE" and "preview --dir PICTUREDIR --out FILE".
/// </summary>
public static class CompilerCommands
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
                        // FILE has to stand directly after the command, while options are looked
                        // up by name and may come in any order behind it.
                        if (args.Length < 2 || Option(args, "--out") is not { } outDir) return Usage(o);
                        var p = PictureCompiler.CompileImageFile(args[1], outDir);
                        // Validate returns null for a good picture and a message otherwise.
                        // Compilation has already written to outDir by then, and this command
                        // leaves those files in place on failure, unlike build-pictures, which
                        // deletes the folder of a picture that fails.
                        string? error = new StructuralValidator().Validate(outDir, p);
                        if (error != null) { o.WriteLine($"compile: {args[1]}: {error}"); return 1; }
                        o.WriteLine($"compiled {args[1]}: version {p.Version}, {p.RegionCount} regions, {p.ColorCount} colours -> {outDir}");
                        return 0;
                    }
                case "build-pictures":
                    {
                        if (Option(args, "--out") is not { } outRoot) return Usage(o);
                        // An explicit --sources wins over the search. DirectoryNotFoundException
                        // is an IOException, so the catch below turns it into a one-line message
                        // and exit code 1.
                        string sources = Option(args, "--sources") ?? PictureManifest.FindSourcesRoot() ?? throw new DirectoryNotFoundException("content/sources not found");
                        var sw = Stopwatch.StartNew();
                        int failed = 0;
                        // The handler runs inside Report, on the worker that calls it and one call
                        // at a time, so the plain failed++ loses no counts and the total is final
                        // once CompileAll returns. The library's Progress<T> posts its callbacks
                        // instead, so some could arrive after the summary is printed.
                        var progress = new SyncProgress<PipelineEvent>(e =>
                        {
                            if (e.Error != null) { failed++; o.WriteLine($"left out {e.Key}: {e.Error}"); }
                        });
                        // Null leaves the number of workers to CompileAll, which picks 1 to 6 from
                        // the processor count and available memory. Text that is not a number
                        // raises FormatException and ends as exit code 1.
                        int? parallel = Option(args, "--parallel") is { } par ? int.Parse(par, CultureInfo.InvariantCulture) : null;
                        var list = ContentPipeline.CompileAll(sources, outRoot, progress, null, parallel);
                        // Sorting lets the summary read minimum, median and maximum by index. With
                        // an even count the median is the upper middle value: 4 pictures use
                        // counts[2].
                        var counts = list.Select(p => p.RegionCount).OrderBy(c => c).ToList();
                        o.WriteLine($"published {list.Count} pictures, {failed} left out, in {sw.Elapsed.TotalSeconds:F1} s");
                        if (counts.Count > 0) o.WriteLine($"regions: min {counts[0]}, median {counts[counts.Count / 2]}, max {counts[^1]}");
                        // One picture left out is enough for exit code 1, even though the others
                        // are published.
                        return failed == 0 ? 0 : 1;
                    }
                case "screen-sources":
                    {
                        string from = Option(args, "--from") ?? "/usr/share/openclipart/svg";
                        if (Option(args, "--report") is not { } report) return Usage(o);
                        // --max-bytes sets only the upper size limit; the lower one of 3000 bytes
                        // is fixed in Candidates.
                        var candidates = Candidates(from, int.Parse(Option(args, "--max-bytes") ?? "160000", CultureInfo.InvariantCulture));
                        o.WriteLine($"screening {candidates.Count} candidates");
                        var results = SourceScreener.Screen(candidates);
                        // These 11 columns are read back by position in ReadReport, so a change
                        // here needs the same change there. Best-first order matters too: sheet
                        // takes the first rows, and Distinct keeps the first of several copies.
                        // Scores are rounded to three decimals, so 0.0004 is stored as 0.000 and
                        // no longer passes the Score > 0 filter of the readers.
                        var lines = results.OrderByDescending(r => r.Score).Select(r => string.Join('\t', r.Score.ToString("F3", CultureInfo.InvariantCulture),
                            r.Category, r.Regions, r.Colors, r.Gradients, r.WallFraction.ToString("F3", CultureInfo.InvariantCulture), r.ValidLabels,
                            r.Path, r.Title ?? "", r.Author ?? "", r.Error ?? ""));
                        File.WriteAllLines(report, lines);
                        o.WriteLine($"{results.Count(r => r.Score > 0)} usable of {results.Count}; report in {report}");
                        return 0;
                    }
                case "review":
                    {
                        // --out is a prefix rather than a file name: "r" gives r.tsv, r-01.png,
                        // r-02.png and so on.
                        if (Option(args, "--tree") is not { } tree || Option(args, "--out") is not { } prefix) return Usage(o);
                        int perPage = int.Parse(Option(args, "--per-page") ?? "48", CultureInfo.InvariantCulture);
                        var pictures = PublishedIn(tree);
                        // Sources are optional here. Without a folder or manifest the dictionary
                        // is empty, each audit receives null as its SVG path, and the review still
                        // runs.
                        var svgOf = SvgSources(Option(args, "--sources") ?? PictureManifest.FindSourcesRoot());
                        // Each parallel iteration fills only the slot of its own picture, so no
                        // lock is needed and audited[i] lines up with pictures[i] in the loops
                        // below.
                        var audited = new (PictureAudit audit, RgbaImage? preview)[pictures.Count];
                        Parallel.For(0, pictures.Count, new ParallelOptions { MaxDegreeOfParallelism = 6 },
                            i => audited[i] = LibraryAudit.Audit(tree, pictures[i], 240, svgOf.GetValueOrDefault(pictures[i].Key)));
                        var lines = new List<string>();
                        for (int i = 0; i < pictures.Count; i++)
                        {
                            var (a, _) = audited[i];
                            // The table has no header row, so a reader depends on this column
                            // order. Numbers use the invariant culture to keep a decimal point on
                            // every machine.
                            lines.Add(string.Join('\t', a.Id, a.Category, pictures[i].Title, "v" + a.Version, a.Regions, a.Colors,
                                a.MinColorDelta.ToString("F1", CultureInfo.InvariantCulture), a.WhiteShare.ToString("F3", CultureInfo.InvariantCulture),
                                a.LostColour.ToString("F3", CultureInfo.InvariantCulture),
                                a.InkFaults, a.LabelsOnLines, a.Unlabelled, string.Join("; ", a.Faults()),
                                a.TitleColourWord ?? "", a.TitleColourShare.ToString("F3", CultureInfo.InvariantCulture)));
                        }
                        File.WriteAllLines(prefix + ".tsv", lines);
                        int pages = 0;
                        // start moves by a full page while pages counts the sheets written. 100
                        // pictures at 48 per page give starts 0, 48 and 96, hence sheets 01 to 03;
                        // an empty tree gives no sheet but still an empty table.
                        for (int start = 0; start < pictures.Count; start += perPage, pages++)
                        {
                            // The last page takes only what is left, such as 100 - 96 = 4 items. A
                            // caption reads id, region count with "r", white share in percent with
                            // "w", then title: a share of 0.25 shows as w25.
                            var items = Enumerable.Range(start, Math.Min(perPage, pictures.Count - start))
                                .Select(i => (audited[i].preview!, $"{pictures[i].Id} {audited[i].audit.Regions}r w{audited[i].audit.WhiteShare * 100:F0} {pictures[i].Title}")).ToList();
                            ContactSheet.Write($"{prefix}-{pages + 1:D2}.png", items, columns: 8, cell: 240);
                        }
                        o.WriteLine($"reviewed {pictures.Count} pictures into {pages} sheets ({prefix}-NN.png) and {prefix}.tsv; {audited.Count(x => x.audit.Faults().Any())} with faults");
                        return 0;
                    }
                case "adopt-sources":
                    {
                        if (Option(args, "--report") is not { } report) return Usage(o);
                        string sources = Option(args, "--sources") ?? PictureManifest.FindSourcesRoot() ?? throw new DirectoryNotFoundException("content/sources not found");
                        int count = int.Parse(Option(args, "--count") ?? "150", CultureInfo.InvariantCulture);
                        int perCategory = int.Parse(Option(args, "--per-category") ?? "40", CultureInfo.InvariantCulture);
                        // The exclude file holds one drawing name per line, without folder or
                        // extension. Lines are trimmed, blank ones are dropped, and matching is
                        // case-sensitive.
                        var exclude = Option(args, "--exclude") is { } ex ? File.ReadAllLines(ex).Select(l => l.Trim()).Where(l => l.Length > 0).ToHashSet() : new HashSet<string>();
                        // Filtering comes before Distinct so that an excluded or unusable drawing
                        // cannot suppress a usable copy. GroupBy keeps report order, so
                        // Take(perCategory) gets the best of each category when the report is best
                        // first. SelectMany then joins the groups one after another, which is why
                        // a second sort is needed before the overall limit. With the defaults,
                        // seven full categories offer 7 × 40 = 280 drawings and the best 150
                        // remain.
                        var chosen = Distinct(ReadReport(report).Where(r => r.Score > 0 && !exclude.Contains(Path.GetFileNameWithoutExtension(r.Path))))
                            .GroupBy(r => r.Category).SelectMany(g => g.Take(perCategory)).OrderByDescending(r => r.Score).Take(count).ToList();
                        int added = SourceAdopter.Adopt(sources, chosen);
                        o.WriteLine($"adopted {added} new drawings ({chosen.Count} chosen) into {sources}");
                        return 0;
                    }
                case "sheet":
                    {
                        if (Option(args, "--report") is not { } report || Option(args, "--out") is not { } sheet) return Usage(o);
                        int count = int.Parse(Option(args, "--count") ?? "200", CultureInfo.InvariantCulture);
                        // The limit counts usable rows in report order, so these are the best
                        // drawings only while the report stays sorted. Copies are not removed
                        // here.
                        var rows = ReadReport(report).Where(r => r.Score > 0).Take(count).ToList();
                        var items = new (RgbaImage, string)[rows.Count];
                        Parallel.For(0, rows.Count, i =>
                        {
                            var render = SvgRasterizer.Render(rows[i].Path, 256, 8);
                            var flat = new RgbaImage(256, 256);
                            // Combines each pixel with opaque white so the drawing has a plain
                            // background on the sheet. Both images are indexed by the same p, so
                            // the render must have at least the 256 × 256 pixels of flat.
                            for (int p = 0; p < flat.Pixels.Length; p++) flat.Pixels[p] = PictureImages.Over(render.Pixels[p], 0xFFFFFFFFu);
                            // The caption is the name that adopt-sources compares with its
                            // --exclude list, so names read off the sheet can go straight into
                            // that file.
                            items[i] = (flat, Path.GetFileNameWithoutExtension(rows[i].Path));
                        });
                        ContactSheet.Write(sheet, items, columns: 10, cell: 160);
                        o.WriteLine($"wrote {items.Length} drawings to {sheet}");
                        return 0;
                    }
                case "preview":
                    {
                        if (Option(args, "--dir") is not { } dir || Option(args, "--out") is not { } png) return Usage(o);
                        // The picture format is told by its files: a folder with map.png is
                        // rendered as version 2, any other as version 1.
                        int version = File.Exists(Path.Combine(dir, "map.png")) ? 2 : 1;
                        File.WriteAllBytes(png, SkiaImages.EncodePng(FillPreview.Render(dir, version)));
                        o.WriteLine($"wrote {png}");
                        return 0;
                    }
                default:
                    return Usage(o);
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or InvalidOperationException or UnauthorizedAccessException or FormatException)
        {
            // args[0] exists here because an empty command line has already returned. Missing
            // files and folders arrive as IOException subclasses, and malformed option or report
            // numbers as FormatException.
            o.WriteLine($"{args[0]}: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Drops repeats: the library holds many drawings twice (same file in two folders, or a copy with
    /// another name), which compile to the same region count, colour count and ink share.
    /// </summary>
    public static IEnumerable<ScreenResult> Distinct(IEnumerable<ScreenResult> results)
    {
        // Results are yielded lazily and the first of a set of copies wins, so callers should pass
        // the best first.
        var keys = new HashSet<string>();
        var kept = new List<ScreenResult>();
        foreach (var r in results)
        {
            // A name is recorded even if the next test drops the drawing, so a later file of the
            // same name is dropped as well.
            if (!keys.Add(Path.GetFileNameWithoutExtension(r.Path))) continue;
            // Compares with kept drawings only. With equal regions and colours, wall fractions
            // 0.100 and 0.101 count as one drawing, while 0.100 and 0.105 are both kept. The
            // tolerance also absorbs the report's rounding to three decimals.
            if (kept.Any(k => k.Regions == r.Regions && k.Colors == r.Colors && Math.Abs(k.WallFraction - r.WallFraction) < 0.002f)) continue;
            kept.Add(r);
            yield return r;
        }
    }

    /// <summary>Reads a screening report written by "screen-sources" (best first).</summary>
    public static List<ScreenResult> ReadReport(string path)
    {
        var list = new List<ScreenResult>();
        foreach (var line in File.ReadAllLines(path))
        {
            var f = line.Split('\t');
            // Lines with too few columns, blank ones included, are skipped; a full line with a
            // malformed number throws FormatException.
            if (f.Length < 11) continue;
            // The constructor takes the fields in another order than the report stores them. Empty
            // error, title and author columns become null again, undoing the ?? "" of the writer.
            list.Add(new ScreenResult(f[7], f[1], int.Parse(f[2], CultureInfo.InvariantCulture), int.Parse(f[3], CultureInfo.InvariantCulture),
                int.Parse(f[4], CultureInfo.InvariantCulture), float.Parse(f[5], CultureInfo.InvariantCulture), int.Parse(f[6], CultureInfo.InvariantCulture),
                f[10].Length == 0 ? null : f[10], float.Parse(f[0], CultureInfo.InvariantCulture), f[8].Length == 0 ? null : f[8], f[9].Length == 0 ? null : f[9]));
        }
        return list;
    }

    /// <summary>Candidate drawings under a folder: category = first folder below it, size within limits.</summary>
    public static List<(string path, string category)> Candidates(string root, int maxBytes)
    {
        var list = new List<(string, string)>();
        // Directory enumeration promises no order; the ordinal sort makes the candidate list
        // repeatable and independent of culture.
        foreach (var f in Directory.EnumerateFiles(root, "*.svg", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            long len = new FileInfo(f).Length;
            // Both limits are inclusive: files of exactly 3000 or maxBytes bytes stay in.
            if (len < 3000 || len > maxBytes) continue;
            string rel = Path.GetRelativePath(root, f);
            // "animals/birds/owl.svg" gives "animals". A file lying directly in root gives its own
            // name, which CategoryOf does not know, so it is skipped.
            string top = rel.Split('/')[0];
            if (CategoryOf(top) is { } cat) list.Add((f, cat));
        }
        return list;
    }

    /// <summary>The SVG source of every manifest entry drawn from one, by picture key; empty without a sources folder.</summary>
    public static Dictionary<string, string> SvgSources(string? sourcesRoot)
    {
        if (sourcesRoot == null || !File.Exists(Path.Combine(sourcesRoot, PictureManifest.FILE_NAME))) return new();
        // Picture keys must be unique among the SVG entries, since ToDictionary throws on a
        // repeated key.
        return PictureManifest.Read(sourcesRoot)
            .Where(s => s.Source != null && s.Source.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
            .ToDictionary(s => s.Key, s => Path.Combine(sourcesRoot, s.Source!));
    }

    /// <summary>The pictures published in a content tree, from their build stamps, in id order.</summary>
    public static List<CompiledPicture> PublishedIn(string tree)
    {
        var list = new List<CompiledPicture>();
        foreach (var dir in Directory.GetDirectories(Path.Combine(tree, "pictures")))
        {
            string stamp = Path.Combine(dir, ContentPipeline.STAMP_FILE);
            // A folder without a stamp is not counted as published: CompileEntry writes the stamp
            // last, after all validators have passed.
            if (!File.Exists(stamp)) continue;
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(stamp));
            // "Picture" must match the property name in the stamp class of ContentPipeline, which
            // is serialised with default options as it is read here. A null record is skipped.
            if (doc.RootElement.TryGetProperty("Picture", out var p) && System.Text.Json.JsonSerializer.Deserialize<CompiledPicture>(p) is { } picture) list.Add(picture);
        }
        // Folder listings do not follow numeric order ("10" can precede "2"), so the list is
        // sorted by the numeric id.
        return list.OrderBy(p => p.Id).ToList();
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

    /// <summary>
    /// Finds the first exact, case-sensitive match and returns the argument after it. The result is
    /// null both when the name is absent and when it is the last argument, so callers handle the
    /// two alike.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Returns the usage exit code so that a case can print the help and leave in one statement.
    /// </summary>
    private static int Usage(TextWriter o)
    {
        o.WriteLine("usage: compile FILE --out DIR | build-pictures --out DIR [--sources DIR] [--parallel N] | screen-sources --report FILE [--from DIR] | sheet --report FILE --out FILE [--count N] | adopt-sources --report FILE [--count N] | review --tree DIR --out PREFIX [--sources DIR] [--per-page N] | preview --dir PICTUREDIR --out FILE");
        return 2;
    }

    /// <summary>
    /// Calls the handler synchronously within Report, so a slow handler holds up the reporting
    /// worker and others waiting on the gate.
    /// </summary>
    private sealed class SyncProgress<T>(Action<T> handler) : IProgress<T>
    {
        private readonly object gate = new();

        public void Report(T value)
        {
            lock (gate) handler(value);
        }
    }
}
