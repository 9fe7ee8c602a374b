using System.Diagnostics;
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Compile;
using Tintabloom.Content.Server;
using Tintabloom.Content.Tree;

namespace Tintabloom.Content.Embedded;

/// <summary>
/// The game's own content tree in its data directory, playable before it is fully built. On a first run (or when
/// the sources changed) the catalogue is written at once from what the pictures will be, and the pictures compile
/// in the background in the order the catalogue shows them; one the player asks for jumps the queue. When all are
/// done the full catalogue replaces the first one. A current tree is checked against its checksums at start
/// (sizes at once, hashes in the background) and whatever is damaged is rebuilt.
/// </summary>
public sealed partial class ContentLibrary : IContentKeeper, IDisposable
{
    private readonly IPictureSupply supply;
    private readonly EmbeddedContentOptions options;
    private readonly IProgress<LibraryProgress>? progress;
    private readonly TreeIntegrity integrity;
    private readonly Dictionary<int, PictureSource> entries;
    private readonly CancellationTokenSource stop = new();
    private readonly TaskCompletionSource completed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource verified = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<string> repairs = new();
    private readonly bool canBuild;
    private volatile bool complete;

    private ContentLibrary(string root, IPictureSupply supply, EmbeddedContentOptions options, IProgress<LibraryProgress>? progress,
        IReadOnlyList<PictureSource> sources, bool canBuild)
    {
        this.canBuild = canBuild;
        Root = root;
        this.supply = supply;
        this.options = options;
        this.progress = progress;
        integrity = new TreeIntegrity(root);
        entries = sources.ToDictionary(s => s.Id);
    }

    /// <summary>The tree's root ("{dataDir}/content").</summary>
    public string Root { get; }

    /// <summary>Every picture is compiled (or left out) and the full catalogue is written.</summary>
    public bool IsComplete => complete;

    /// <summary>Completes when <see cref="IsComplete"/> turns true.</summary>
    public Task WhenComplete => completed.Task;

    /// <summary>How long the size check of a current tree took at start.</summary>
    public TimeSpan SizeCheckTime { get; private set; }

    /// <summary>How long the hash check of a current tree took in the background (zero until it ends).</summary>
    public TimeSpan HashCheckTime { get; private set; }

    /// <summary>Done once the start check of a current tree (sizes, then hashes in the background) has mended what it
    /// found; at once for a tree being built.</summary>
    public Task WhenVerified => verified.Task;

    /// <summary>Why the last full catalogue write failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The addresses mended since the start, in order.</summary>
    public IReadOnlyList<string> Repairs
    {
        get { lock (repairs) return repairs.ToList(); }
    }

    /// <summary>Pictures ready of all.</summary>
    public LibraryProgress Progress
    {
        get { lock (gate) return new LibraryProgress(entries.Count - pending.Count, entries.Count, complete); }
    }

    /// <summary>
    /// Opens the library of a data directory: a current tree is size-checked and used; otherwise the first
    /// catalogue is written and compiling starts. Throws when there is neither a usable tree nor sources to build one.
    /// </summary>
    public static Task<ContentLibrary> OpenAsync(string dataDir, IPictureSupply supply, EmbeddedContentOptions? options = null,
        IProgress<LibraryProgress>? progress = null, CancellationToken ct = default) =>
        Task.Run(() => Open(EmbeddedContent.RootOf(dataDir), supply, options ?? new EmbeddedContentOptions(), progress), ct);

    /// <summary>Serves the tree on 127.0.0.1 with a free port; files are compiled when first asked for and mended when damaged.</summary>
    public Task<RunningContentServer> ServeAsync(CancellationToken ct = default) =>
        ContentServer.StartAsync(Root, 0, null, new ContentServerOptions { Today = options.Today, Keeper = this }, ct);

    private static ContentLibrary Open(string root, IPictureSupply supply, EmbeddedContentOptions options, IProgress<LibraryProgress>? progress)
    {
        Directory.CreateDirectory(root);
        IReadOnlyList<PictureSource>? sources = null;
        string? sourceError = null;
        try { sources = supply.Entries(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            sourceError = e.Message;
        }
        var manifest = CatalogueManifest.TryLoad(root);
        var usable = File.Exists(ContentPaths.ToFile(root, ContentPaths.CATEGORY_LIST));
        var current = manifest is not null && usable && (sources is null || (supply.SourceStamp is not null && manifest.SourceStamp == supply.SourceStamp));
        if (!current && sources is null)
            throw new InvalidDataException($"no content and no sources to build it from: {sourceError}");

        var library = new ContentLibrary(root, supply, options, progress, sources ?? manifest!.Pictures.Select(ToSource).ToList(),
            canBuild: sources is not null);
        if (current) library.OpenCurrent(manifest!);
        else library.OpenBuilding();
        return library;
    }

    // Only the id matters for a picture of a tree whose sources are gone: it can be served, not rebuilt.
    private static PictureSource ToSource(CompiledPicture p) => new() { Id = p.Id, Key = p.Key, Title = p.Title, Category = p.Category };

    private void OpenCurrent(CatalogueManifest manifest)
    {
        foreach (var p in manifest.Pictures) compiled[p.Id] = p;
        var watch = Stopwatch.StartNew();
        var damaged = integrity.DamagedBySize();
        SizeCheckTime = watch.Elapsed;
        CatalogueBuilder.RefreshDaily(Root, options.Today());
        complete = true;
        completed.TrySetResult();
        Report();
        StartWorkers(background: 0);
        var verify = new Thread(() =>
        {
            Verify(damaged, recordChecksums: manifest.Files.Count == 0);
            verified.TrySetResult();
        })
        {
            IsBackground = true, Name = "content verify", Priority = ThreadPriority.BelowNormal,
        };
        verify.Start();
    }

    private void OpenBuilding()
    {
        verified.TrySetResult(); // a tree being built has no start check; its files are written fresh
        // 1. What is compiled already (an interrupted first run, a changed source) keeps its record.
        var known = new CompiledPicture?[entries.Count];
        var list = entries.Values.OrderBy(e => e.Id).ToList();
        Parallel.For(0, list.Count, i => known[i] = supply.Current(list[i], Root));
        for (var i = 0; i < list.Count; i++)
            if (known[i] is { } p) compiled[p.Id] = p;

        // 2. The first catalogue, from the records the rest will have.
        var records = list.Select((e, i) => known[i] ?? supply.Expected(e)).ToList();
        var watch = Stopwatch.StartNew();
        CatalogueBuilder.Build(records, Root, options.Today(), options.Catalogue with { Provisional = true, SourceStamp = null });
        Console.WriteLine($"content: first catalogue of {records.Count} pictures ({compiled.Count} compiled) written in {watch.ElapsedMilliseconds} ms");

        // 3. The rest in the order the player meets them.
        lock (gate)
        {
            foreach (var id in CatalogueOrder())
                if (entries.ContainsKey(id) && !compiled.ContainsKey(id) && !pending.ContainsKey(id))
                {
                    pending[id] = NewSlot();
                    background.AddLast(id);
                }
            foreach (var e in list)
                if (!compiled.ContainsKey(e.Id) && !pending.ContainsKey(e.Id))
                {
                    pending[e.Id] = NewSlot();
                    background.AddLast(e.Id);
                }
        }
        bool nothingLeft;
        lock (gate) nothingLeft = background.Count == 0;
        Report();
        StartWorkers(options.BackgroundWorkers);
        if (nothingLeft) StartFinalBuild();
    }

    /// <summary>Picture ids in the order of the category list and its lists, each once.</summary>
    private List<int> CatalogueOrder()
    {
        var ids = new List<int>();
        try
        {
            var list = CatalogueJson.Parse<Catalogue.Documents.CategoryList>(File.ReadAllBytes(ContentPaths.ToFile(Root, ContentPaths.CATEGORY_LIST)!));
            foreach (var c in list.dataList)
            {
                if (string.IsNullOrEmpty(c.requestUrl) || ContentPaths.ToFile(Root, c.requestUrl) is not { } file || !File.Exists(file)) continue;
                var records = CatalogueJson.Parse<Catalogue.Documents.GameDataList>(File.ReadAllBytes(file));
                ids.AddRange(records.dataList.Where(r => r.itemKind != Catalogue.Documents.GameData.ITEM_KIND_PACK).Select(r => r.itemID));
            }
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidDataException) { }
        return ids.Distinct().ToList();
    }

    private void Report() => progress?.Report(Progress);

    /// <inheritdoc/>
    public void Dispose()
    {
        stop.Cancel();
        lock (gate) Monitor.PulseAll(gate);
    }
}
