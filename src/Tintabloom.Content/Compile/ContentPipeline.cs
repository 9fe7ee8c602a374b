using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Tintabloom.Content.Compile;

/// <summary>
/// Compiles every picture of the manifest into a content tree, in parallel and incrementally: a picture is
/// rebuilt only when its source or the compiler changed. A picture that fails to compile or validate is
/// reported and left out of the tree.
/// </summary>
public static class ContentPipeline
{
    /// <summary>Name of the stamp file kept in each picture folder (source hash and the compiled record).</summary>
    public const string STAMP_FILE = ".build.json";

    private const long WORKER_BYTES = 100L << 20;

    /// <summary>Most workers a build uses unless told otherwise.</summary>
    public const int DEFAULT_WORKERS = 6;

    private sealed class Stamp
    {
        public string Hash { get; set; } = "";
        public CompiledPicture? Picture { get; set; }
    }

    /// <summary>Compiles the manifest found by <see cref="PictureManifest.FindSourcesRoot"/> into <paramref name="outRoot"/>.</summary>
    public static IReadOnlyList<CompiledPicture> CompileAll(string outRoot, IProgress<PipelineEvent>? progress = null,
        IEnumerable<IPictureValidator>? validators = null)
    {
        string sources = PictureManifest.FindSourcesRoot() ?? throw new DirectoryNotFoundException("content/sources/pictures.json was not found");
        return CompileAll(sources, outRoot, progress, validators);
    }

    /// <summary>
    /// Compiles every manifest entry of <paramref name="sourcesRoot"/> into <c>{outRoot}/pictures/{id}/</c>.
    /// The structural validator always runs; <paramref name="validators"/> run after it. Returns the published
    /// pictures in id order.
    /// </summary>
    public static IReadOnlyList<CompiledPicture> CompileAll(string sourcesRoot, string outRoot, IProgress<PipelineEvent>? progress,
        IEnumerable<IPictureValidator>? validators, int? maxParallel = null)
    {
        var entries = PictureManifest.Read(sourcesRoot);
        var checks = Checks(validators);
        var results = new CompiledPicture?[entries.Count];
        int done = 0, compiledSinceCollect = 0;
        // A worker holds up to about 100 MB of canvas buffers at once. Six workers build the catalogue in about
        // 22 s at about 0.75 GB; eight save 2-3 s for 0.18 GB more, which a player's first run should not pay.
        // A small machine gets as many workers as a quarter of its memory allows.
        long byMemory = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 4 / WORKER_BYTES;
        int parallel = maxParallel ?? (int)Math.Clamp(Math.Min(Environment.ProcessorCount, byMemory), 1, DEFAULT_WORKERS);
        Parallel.For(0, entries.Count, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            var entry = entries[i];
            var (picture, reused, error) = CompileEntry(entry, sourcesRoot, outRoot, checks);
            results[i] = picture;
            // Garbage left by a picture (Skia and JSON buffers, small arrays; canvas buffers are pooled) sits on
            // the large object heap until a full collection; one per round of workers keeps the footprint down
            // without stopping every worker after every picture.
            if (!reused && Interlocked.Increment(ref compiledSinceCollect) % parallel == 0) GC.Collect(2, GCCollectionMode.Forced, blocking: true);
            progress?.Report(new PipelineEvent(Interlocked.Increment(ref done), entries.Count, entry.Key, reused, error));
        });
        return results.Where(r => r != null).Select(r => r!).OrderBy(r => r.Id).ToList();
    }

    /// <summary>The validators every build runs: the structural one, then any given.</summary>
    public static List<IPictureValidator> Checks(IEnumerable<IPictureValidator>? validators = null)
    {
        var checks = new List<IPictureValidator> { new StructuralValidator() };
        if (validators != null) checks.AddRange(validators);
        return checks;
    }

    /// <summary>
    /// Compiles one entry into <c>{outRoot}/pictures/{id}/</c> unless its stamp says the files are current (or
    /// <paramref name="force"/> asks for a rebuild, as for damaged files). A picture that fails is removed and its
    /// error returned.
    /// </summary>
    public static (CompiledPicture? Picture, bool Reused, string? Error) CompileEntry(PictureSource entry, string sourcesRoot, string outRoot,
        IReadOnlyList<IPictureValidator> checks, bool force = false)
    {
        string dir = Path.Combine(outRoot, "pictures", entry.Id.ToString());
        string? error = null;
        try
        {
            string hash = Hash(entry, sourcesRoot);
            var stamp = ReadStamp(dir);
            if (!force && stamp?.Picture != null && stamp.Hash == hash) return (stamp.Picture, true, null);
            var compiled = PictureCompiler.Compile(entry, sourcesRoot, outRoot);
            foreach (var v in checks)
                if ((error = v.Validate(outRoot, compiled)) != null) break;
            if (error == null)
            {
                File.WriteAllText(Path.Combine(dir, STAMP_FILE), JsonSerializer.Serialize(new Stamp { Hash = hash, Picture = compiled }));
                return (compiled, false, null);
            }
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        return (null, false, error);
    }

    /// <summary>The record of an entry whose compiled files are current by their stamp, or null.</summary>
    public static CompiledPicture? Current(PictureSource entry, string sourcesRoot, string outRoot)
    {
        var stamp = ReadStamp(Path.Combine(outRoot, "pictures", entry.Id.ToString()));
        return stamp?.Picture != null && stamp.Hash == Hash(entry, sourcesRoot) ? stamp.Picture : null;
    }

    /// <summary>Hash of what a picture is built from: the compiler version, the entry and the source bytes.</summary>
    public static string Hash(PictureSource entry, string sourcesRoot)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes($"v{PictureCompiler.COMPILER_VERSION}|{entry.Id}|{entry.Key}|{entry.Title}|{entry.Category}|{entry.Generator}|{entry.Seed}|{entry.Author}|{entry.Finished}|"));
        if (entry.Source != null)
        {
            string path = Path.Combine(sourcesRoot, entry.Source);
            if (File.Exists(path)) sha.AppendData(File.ReadAllBytes(path));
        }
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    private static Stamp? ReadStamp(string dir)
    {
        string path = Path.Combine(dir, STAMP_FILE);
        if (!File.Exists(path)) return null;
        try { return JsonSerializer.Deserialize<Stamp>(File.ReadAllText(path)); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { return null; }
    }
}
