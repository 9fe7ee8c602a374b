using Tintabloom.Content.Compile;
using Tintabloom.Content.Embedded;
using Tintabloom.Content.Tests.Fixtures;

namespace Tintabloom.Content.Tests.Embedded;

/// <summary>A picture supply whose "compiler" writes the tiny fake pictures, counts its work and can be held on one picture.</summary>
public sealed class FakeSupply : IPictureSupply
{
    private static readonly string[] categories = { "animals", "flowers", "mandala", "space-rockets" };
    private readonly List<PictureSource> sources;
    private readonly List<int> compiles = new();

    public FakeSupply(int count = 12, string stamp = "s1")
    {
        SourceStamp = stamp;
        sources = Enumerable.Range(1, count).Select(i => new PictureSource
        {
            Id = i, Key = $"fake-{i}", Title = $"Picture {i}", Category = categories[i % categories.Length],
            Source = i % 5 == 0 ? null : $"art/fake-{i}.svg", Generator = i % 5 == 0 ? "mandala" : null,
        }).ToList();
    }

    public string? SourceStamp { get; }

    /// <summary>While set, compiling this picture waits for <see cref="Release"/>.</summary>
    public int? HoldId { get; set; }

    public ManualResetEventSlim Release { get; } = new(false);

    /// <summary>While set, compiling this picture goes on in small stages until <see cref="Release"/>, and can step aside between them.</summary>
    public int? StepId { get; set; }

    /// <summary>How many compiles of <see cref="StepId"/> have begun.</summary>
    public int Stepping => Volatile.Read(ref stepping);

    private int stepping;

    /// <summary>How many compiles have reached the hold.</summary>
    public int Held => Volatile.Read(ref held);

    private int held, inHand, mostInHand;

    /// <summary>The most compiles that ran at the same time.</summary>
    public int MostAtOnce => Volatile.Read(ref mostInHand);

    public IReadOnlyList<int> Compiles
    {
        get { lock (compiles) return compiles.ToList(); }
    }

    public IReadOnlyList<PictureSource> Entries() => sources;

    public CompiledPicture? Current(PictureSource entry, string treeRoot) =>
        File.Exists(Path.Combine(treeRoot, "pictures", entry.Id.ToString(), "piece.json.gz")) ? Record(entry) : null;

    public (CompiledPicture? Picture, string? Error) Compile(PictureSource entry, string treeRoot, bool force)
    {
        int now = Interlocked.Increment(ref inHand);
        for (int most = mostInHand; now > most; most = mostInHand) Interlocked.CompareExchange(ref mostInHand, now, most);
        try { return CompileHeld(entry, treeRoot); }
        finally { Interlocked.Decrement(ref inHand); }
    }

    private (CompiledPicture? Picture, string? Error) CompileHeld(PictureSource entry, string treeRoot)
    {
        if (entry.Id == HoldId)
        {
            Interlocked.Increment(ref held);
            Release.Wait(TimeSpan.FromSeconds(20));
        }
        if (entry.Id == StepId)
        {
            Interlocked.Increment(ref stepping);
            while (!Release.Wait(5)) CompileYield.Checkpoint();
        }
        lock (compiles) compiles.Add(entry.Id);
        var p = FakePictures.Write(treeRoot, entry.Id, entry.Category, PictureLayout.VersionOf(entry), regions: 10 + entry.Id);
        return (p with { Key = entry.Key, Title = entry.Title }, null);
    }

    public CompiledPicture Expected(PictureSource entry) => PictureLayout.Expected(entry);

    private static CompiledPicture Record(PictureSource entry) => PictureLayout.Expected(entry) with { RegionCount = 10 + entry.Id, ColorCount = 3 };
}
