using Tintabloom.Content.Compile;
using Tintabloom.Content.Server;

namespace Tintabloom.Content.Catalogue;

/// <summary>
/// The content the game carries: built into its data directory on first run, rebuilt when the sources change,
/// its daily list redone on a new day, and served from 127.0.0.1.
/// </summary>
public static class EmbeddedContent
{
    /// <summary>The folder under the data directory that holds the tree.</summary>
    public const string FOLDER = "content";

    /// <summary>The tree's root for a data directory.</summary>
    public static string RootOf(string dataDir) => Path.Combine(Path.GetFullPath(dataDir), FOLDER);

    /// <summary>
    /// Makes sure the tree is built and current. The compile step is given (it writes the pictures under the root it
    /// gets and returns them); it runs on a worker thread, so progress is reported from there. A failure is returned,
    /// not thrown, and leaves an earlier tree in use.
    /// </summary>
    public static async Task<EmbeddedContentResult> EnsureBuiltAsync(string dataDir, IProgress<ContentBuildProgress>? progress,
        Func<string, IProgress<ContentBuildProgress>, IReadOnlyList<CompiledPicture>> compileAll,
        EmbeddedContentOptions? options = null, CancellationToken ct = default)
    {
        options ??= new EmbeddedContentOptions();
        var root = RootOf(dataDir);
        var sink = progress ?? new NullProgress();
        var today = options.Today();
        bool Usable() => File.Exists(ContentPaths.ToFile(root, ContentPaths.CATEGORY_LIST));

        try
        {
            Directory.CreateDirectory(root);
            var manifest = CatalogueManifest.TryLoad(root);
            if (manifest is not null && options.SourceStamp is not null && manifest.SourceStamp == options.SourceStamp && Usable())
            {
                var refreshed = await Task.Run(() => CatalogueBuilder.RefreshDaily(root, today), ct).ConfigureAwait(false);
                sink.Report(new ContentBuildProgress("done", 1, 1, refreshed ? "daily pictures updated" : "content is current"));
                return new EmbeddedContentResult { Root = root, Usable = true, Rebuilt = false, DailyRefreshed = refreshed };
            }

            var build = await Task.Run(() =>
            {
                sink.Report(new ContentBuildProgress("compile", 0, 0, "pictures"));
                var pictures = compileAll(root, sink);
                ct.ThrowIfCancellationRequested();
                return CatalogueBuilder.Build(pictures, root, today, options.Catalogue with { SourceStamp = options.SourceStamp }, sink);
            }, ct).ConfigureAwait(false);
            sink.Report(new ContentBuildProgress("done", 1, 1, $"{build.PictureCount} pictures"));
            return new EmbeddedContentResult { Root = root, Usable = Usable(), Rebuilt = true, DailyRefreshed = false, Build = build };
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (Exception e)
        {
            // Whatever the compiler or the disk throws, the game keeps the tree it had and says why.
            return new EmbeddedContentResult
            {
                Root = root, Usable = Usable(), Rebuilt = false, DailyRefreshed = false, Error = $"{e.GetType().Name}: {e.Message}",
            };
        }
    }

    /// <summary>Serves the built tree on 127.0.0.1 with a free port, redoing the daily list when the date moves on.</summary>
    public static Task<RunningContentServer> ServeAsync(string dataDir, Func<DateOnly>? today = null, CancellationToken ct = default) =>
        ContentServer.StartAsync(RootOf(dataDir), 0, null,
            new ContentServerOptions { Today = today ?? (() => DateOnly.FromDateTime(DateTime.Now)) }, ct);

    private sealed class NullProgress : IProgress<ContentBuildProgress>
    {
        public void Report(ContentBuildProgress value) { }
    }
}
