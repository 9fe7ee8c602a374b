/*
 * Checks when EmbeddedContent.EnsureBuiltAsync does work and what it leaves behind. The source
 * stamp decides whether the tree is compiled again, while the date alone only refreshes the daily
 * documents. The tests pass their own compile callback, which writes fake pictures or throws, and
 * judge the outcome by the returned flags, the callback's run count and the files under "content".
 * The last test serves such a tree and moves the date while the server runs.
 */
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Compile;
using Tintabloom.Content.Tests.Fixtures;

namespace Tintabloom.Content.Tests.Catalogue;

public sealed class EmbeddedContentTests
{
    /// <summary>
    /// Stores each report during the call itself. Progress&lt;T&gt; would post them to a
    /// synchronization context or the thread pool, so they could arrive late or out of order, and
    /// the test relies on the last entry being "done".
    /// </summary>
    private sealed class Recorder : IProgress<ContentBuildProgress>
    {
        public List<ContentBuildProgress> Reports { get; } = new();

        public void Report(ContentBuildProgress value)
        {
            lock (Reports) Reports.Add(value);
        }
    }

    private static EmbeddedContentOptions Options(string stamp, DateOnly today) => new()
    {
        SourceStamp = stamp,
        Today = () => today,
        Catalogue = new CatalogueOptions { SongSeconds = 1, AudioFormat = AudioFormat.Wav },
    };

    [Fact]
    public async Task First_run_builds_with_progress_then_only_the_day_or_a_new_stamp_does_work()
    {
        using var dir = new TempDir();
        var compiles = 0;
        IReadOnlyList<CompiledPicture> Compile(string root, IProgress<ContentBuildProgress> p)
        {
            compiles++;
            p.Report(new ContentBuildProgress("compile", 1, 2, "first"));
            return FakePictures.WriteSet(root, 6);
        }
        var day = new DateOnly(2024, 3, 15);
        var progress = new Recorder();

        var first = await EmbeddedContent.EnsureBuiltAsync(dir.Path, progress, Compile, Options("a", day));
        Assert.True(first is { Usable: true, Rebuilt: true, Error: null });
        Assert.Equal(Path.Combine(dir.Path, "content"), first.Root);
        Assert.Contains(progress.Reports, r => r.Stage == "compile" && r.Item == "first");
        Assert.Contains(progress.Reports, r => r.Stage == "catalogue");
        Assert.Equal("done", progress.Reports[^1].Stage);

        var again = await EmbeddedContent.EnsureBuiltAsync(dir.Path, null, Compile, Options("a", day));
        Assert.True(again is { Rebuilt: false, DailyRefreshed: false, Usable: true });
        var nextDay = await EmbeddedContent.EnsureBuiltAsync(dir.Path, null, Compile, Options("a", day.AddDays(1)));
        Assert.True(nextDay is { Rebuilt: false, DailyRefreshed: true });
        // Neither the repeated day nor the next day ran the compile callback again.
        Assert.Equal(1, compiles);

        // Only the stamp differs from the call before, so the rebuild can be put down to it. The
        // caller passes null for progress, yet Compile reports to p, so the callback must still
        // receive a usable object.
        var changed = await EmbeddedContent.EnsureBuiltAsync(dir.Path, null, Compile, Options("b", day.AddDays(1)));
        Assert.True(changed.Rebuilt);
        Assert.Equal(2, compiles);
    }

    [Fact]
    public async Task A_failing_compile_is_reported_and_keeps_the_earlier_tree()
    {
        using var dir = new TempDir();
        var day = new DateOnly(2024, 3, 15);
        await EmbeddedContent.EnsureBuiltAsync(dir.Path, null, (root, _) => FakePictures.WriteSet(root, 4), Options("a", day));
        var before = File.ReadAllBytes(Path.Combine(dir.Path, "content", "catalogue", "categories.json"));

        // The new stamp is what makes the callback run; with "a" the earlier tree would count as
        // current and the exception would never be thrown.
        var failed = await EmbeddedContent.EnsureBuiltAsync(dir.Path, null, (_, _) => throw new IOException("disk full"), Options("b", day));
        Assert.True(failed is { Rebuilt: false, Usable: true });
        Assert.Contains("disk full", failed.Error);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(dir.Path, "content", "catalogue", "categories.json")));

        // With no earlier tree to fall back on, the same failure leaves nothing usable.
        using var empty = new TempDir();
        var none = await EmbeddedContent.EnsureBuiltAsync(empty.Path, null, (_, _) => throw new IOException("disk full"), Options("a", day));
        Assert.False(none.Usable);
    }

    [Fact]
    public async Task The_embedded_server_serves_the_new_day_after_midnight()
    {
        using var dir = new TempDir();
        var day = new DateOnly(2024, 3, 15);
        await EmbeddedContent.EnsureBuiltAsync(dir.Path, null, (root, _) => FakePictures.WriteSet(root, 4), Options("a", day));
        // The lambda captures the variable, not its value, so assigning clock later changes the
        // date the running server sees.
        var clock = day;
        await using var server = await EmbeddedContent.ServeAsync(dir.Path, () => clock);
        using var http = new HttpClient();
        var first = await http.GetStringAsync(server.UrlOf(ContentPaths.DAILY));
        Assert.Contains("\"itemID\":20240315,", first);
        clock = day.AddDays(1);
        var next = await http.GetStringAsync(server.UrlOf(ContentPaths.DAILY));
        Assert.Contains("\"itemID\":20240316,", next);
    }
}
