using Tintabloom.Data;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;

namespace Tintabloom.Tests.Data;

/// <summary>
/// A small seeded fuzzer over every reader of outside input: mutated inputs must give a result or one of the
/// exceptions the reader's callers handle, never anything else (that would crash a start or leave a load hanging).
/// </summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class ReaderFuzzTests : IDisposable
{
    private const int SEED = 15;
    private readonly string dir = Directory.CreateTempSubdirectory("tb-fuzz-").FullName;
    private readonly TimeSpan oldDelay = PlayerPrefs.SaveDelay;

    public ReaderFuzzTests()
    {
        PersistentData.Path = dir;
        PlayerPrefs.SaveDelay = TimeSpan.Zero;
        PlayerPrefs.Reload();
        Engine.Log.ToConsole = false;
    }

    public void Dispose()
    {
        PlayerPrefs.Reload();
        PlayerPrefs.SaveDelay = oldDelay;
        Engine.Log.ToConsole = true;
        Directory.Delete(dir, true);
    }

    [Theory]
    [MemberData(nameof(ReaderFuzzCases.Names), MemberType = typeof(ReaderFuzzCases))]
    public void No_mutated_input_throws_what_the_reader_does_not_promise(string reader)
    {
        var r = ReaderFuzzCases.All.Single(c => c.Name == reader);
        var seed = r.Seed();
        r.Run(seed, dir); // the seed itself reads
        var mutator = new Mutator(SEED * 1000 + Array.IndexOf(ReaderFuzzCases.All, r));
        var escaped = new List<string>();
        for (int i = 0; i < r.Inputs; i++)
        {
            var input = mutator.Mutate(seed);
            try
            {
                r.Run(input, dir);
            }
            catch (Exception e)
            {
                if (r.Allowed.Any(t => t.IsInstanceOfType(e))) continue;
                escaped.Add($"input {i}: {e.GetType().Name}: {e.Message} [{Convert.ToHexString(input.AsSpan(0, Math.Min(input.Length, 48)))}]");
            }
        }
        Assert.True(escaped.Count == 0, $"{escaped.Count} of {r.Inputs} inputs to {reader} threw:\n" + string.Join("\n", escaped.Take(5)));
    }
}
