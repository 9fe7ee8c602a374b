namespace Tintabloom.Content.Server;

/// <summary>
/// The faults of a running server, switchable per path prefix while it runs; the longest matching prefix decides.
/// Safe to change from a test thread while requests are being served.
/// </summary>
public sealed class FaultSwitch
{
    private sealed class Rule
    {
        public required FaultOptions Options { get; init; }
        public required Random Random { get; init; }
    }

    private readonly object gate = new();
    private readonly Dictionary<string, Rule> rules = new(StringComparer.Ordinal);

    /// <summary>Installs (or replaces) the faults for their <see cref="FaultOptions.PathPrefix"/>.</summary>
    public void Set(FaultOptions faults)
    {
        if (!faults.PathPrefix.StartsWith('/')) throw new ArgumentException("a fault prefix starts with /", nameof(faults));
        lock (gate) rules[faults.PathPrefix] = new Rule { Options = faults, Random = new Random(faults.Seed) };
    }

    /// <summary>Installs faults for a prefix, overriding the prefix inside the options.</summary>
    public void Set(string pathPrefix, FaultOptions faults) => Set(faults with { PathPrefix = pathPrefix });

    /// <summary>Removes the faults of one prefix.</summary>
    public void Clear(string pathPrefix)
    {
        lock (gate) rules.Remove(pathPrefix);
    }

    /// <summary>Removes every fault.</summary>
    public void ClearAll()
    {
        lock (gate) rules.Clear();
    }

    /// <summary>Draws the fate of one request to a path: whether it waits, and what happens then.</summary>
    public (TimeSpan Delay, FaultKind Kind) Decide(string path)
    {
        lock (gate)
        {
            Rule? best = null;
            foreach (var (prefix, rule) in rules)
                if (path.StartsWith(prefix, StringComparison.Ordinal) && (best is null || prefix.Length > best.Options.PathPrefix.Length))
                    best = rule;
            if (best is null) return (TimeSpan.Zero, FaultKind.None);
            var o = best.Options;
            var delay = Hit(best.Random, o.DelayRate) ? o.Delay : TimeSpan.Zero;
            var kind = Hit(best.Random, o.DropRate) ? FaultKind.Drop
                : Hit(best.Random, o.ErrorRate) ? FaultKind.Error
                : Hit(best.Random, o.TruncateRate) ? FaultKind.Truncate
                : FaultKind.None;
            return (delay, kind);
        }
    }

    // A rate of 0 draws nothing, so switching a fault off leaves the sequence of the others unchanged.
    private static bool Hit(Random random, double rate) => rate > 0 && (rate >= 1 || random.NextDouble() < rate);
}
