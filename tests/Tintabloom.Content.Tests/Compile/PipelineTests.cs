/*
 * Runs ContentPipeline.CompileAll three times over the same source and output folders, so each
 * build depends on what the one before left behind. The manifest holds one good picture, one whose
 * source file does not exist, and one that an extra validator turns down. The returned list shows
 * what was published, and the recorded events show why a picture was left out or whether it was
 * reused.
 */
using Tintabloom.Content.Compile;

namespace Tintabloom.Content.Tests.Compile;

public sealed class PipelineTests : IDisposable
{
    private readonly FixtureFiles files = new();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// Implements IProgress directly because Progress&lt;T&gt; posts its callbacks, which could
    /// arrive after CompileAll has returned. The lock keeps the list intact if reports come from
    /// several threads.
    /// </summary>
    private sealed class Events : IProgress<PipelineEvent>
    {
        public readonly List<PipelineEvent> All = new();
        public void Report(PipelineEvent value) { lock (All) All.Add(value); }
    }

    /// <summary>
    /// Returns null to accept a picture and a message to reject it; that message is expected back
    /// as the event's Error.
    /// </summary>
    private sealed class RejectId(int id) : IPictureValidator
    {
        public string? Validate(string treeRoot, CompiledPicture p) => p.Id == id ? "rejected for the test" : null;
    }

    [Fact]
    public void Builds_incrementally_and_leaves_failed_pictures_out()
    {
        string sources = files.Dir("sources");
        string tree = files.Dir("tree");
        File.WriteAllText(Path.Combine(sources, "a.svg"), "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 100 100'><rect x='10' y='10' width='80' height='80' fill='#e04040' stroke='#000' stroke-width='2'/><circle cx='50' cy='50' r='20' fill='#4040e0' stroke='#000' stroke-width='2'/></svg>");
        PictureManifest.Write(sources, [
            new PictureSource { Id = 1, Key = "a", Title = "A", Category = "objects", Source = "a.svg" },
            new PictureSource { Id = 2, Key = "missing", Title = "M", Category = "objects", Source = "missing.svg" },
            new PictureSource { Id = 3, Key = "a-again", Title = "A2", Category = "objects", Source = "a.svg" },
        ]);

        // 1. First build: one picture fails to compile, one is rejected by an extra validator.
        var first = new Events();
        var published = ContentPipeline.CompileAll(sources, tree, first, [new RejectId(3)]);
        Assert.Equal([1], published.Select(p => p.Id));
        // The two regions are the circle and the part of the square around it; the page outside
        // the square is not counted.
        Assert.Equal(2, published[0].RegionCount);
        Assert.Contains(first.All, e => e.Key == "missing" && e.Error != null);
        Assert.Contains(first.All, e => e.Key == "a-again" && e.Error == "rejected for the test");
        // A rejected picture must leave no folder behind, even though it compiled.
        Assert.False(Directory.Exists(Path.Combine(tree, "pictures", "3")));
        Assert.True(File.Exists(Path.Combine(tree, published[0].PieceFile)));

        // 2. Nothing changed: reused, not rebuilt.
        var second = new Events();
        var again = ContentPipeline.CompileAll(sources, tree, second, [new RejectId(3)]);
        Assert.Equal(published, again);
        Assert.True(second.All.Single(e => e.Key == "a").Reused);

        // 3. The source changed: rebuilt.
        File.AppendAllText(Path.Combine(sources, "a.svg"), "\n");
        // The added newline changes the file but not the drawing, so a rebuild here shows that
        // reuse depends on the file and not on how the picture looks.
        var third = new Events();
        ContentPipeline.CompileAll(sources, tree, third, [new RejectId(3)]);
        Assert.False(third.All.Single(e => e.Key == "a").Reused);
    }
}
