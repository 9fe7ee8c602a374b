using System.Globalization;

namespace Tintabloom.Content.Server;

/// <summary>
/// Faults the content server injects so that error paths can be driven over real HTTP. Each fault strikes a
/// request with its rate (0 to 1), drawn from a generator seeded with <see cref="Seed"/>; a delay can come on top
/// of any of the others.
/// </summary>
public sealed record FaultOptions
{
    /// <summary>Only requests whose path starts with this prefix are affected ("/" for all).</summary>
    public string PathPrefix { get; init; } = "/";

    /// <summary>Chance that the response waits <see cref="Delay"/> first.</summary>
    public double DelayRate { get; init; }

    /// <summary>How long a delayed response waits.</summary>
    public TimeSpan Delay { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Chance of an HTTP 500 answer with a short text body.</summary>
    public double ErrorRate { get; init; }

    /// <summary>Chance of a well-framed answer whose body is cut to its first half (a corrupt file, not a network error).</summary>
    public double TruncateRate { get; init; }

    /// <summary>Chance that the connection is dropped before any answer (a network error).</summary>
    public double DropRate { get; init; }

    /// <summary>Seed of the fault generator.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Every request under the prefix fails with HTTP 500.</summary>
    public static FaultOptions AlwaysError(string prefix = "/") => new() { PathPrefix = prefix, ErrorRate = 1 };

    /// <summary>Every request under the prefix has its connection dropped.</summary>
    public static FaultOptions AlwaysDrop(string prefix = "/") => new() { PathPrefix = prefix, DropRate = 1 };

    /// <summary>Every request under the prefix gets half its body.</summary>
    public static FaultOptions AlwaysTruncate(string prefix = "/") => new() { PathPrefix = prefix, TruncateRate = 1 };

    /// <summary>Every request under the prefix waits this long.</summary>
    public static FaultOptions AlwaysDelay(TimeSpan delay, string prefix = "/") => new() { PathPrefix = prefix, DelayRate = 1, Delay = delay };

    /// <summary>
    /// Parses "key=value" pairs separated by commas: prefix=/pictures/7/, delay=RATE, delayms=MS, error=RATE,
    /// truncate=RATE, drop=RATE, seed=N. Throws <see cref="FormatException"/> with the offending pair.
    /// </summary>
    public static FaultOptions Parse(string rules)
    {
        var f = new FaultOptions();
        foreach (var raw in rules.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var kv = raw.Split('=', 2, StringSplitOptions.TrimEntries);
            if (kv.Length != 2 || kv[1].Length == 0) throw new FormatException($"fault \"{raw}\" is not key=value");
            var (key, value) = (kv[0].ToLowerInvariant(), kv[1]);
            f = key switch
            {
                "prefix" => value.StartsWith('/') ? f with { PathPrefix = value } : throw new FormatException($"fault prefix \"{value}\" must start with /"),
                "delay" => f with { DelayRate = Rate(raw, value) },
                "delayms" => f with { Delay = TimeSpan.FromMilliseconds(Int(raw, value, 0, 600_000)) },
                "error" or "500" => f with { ErrorRate = Rate(raw, value) },
                "truncate" => f with { TruncateRate = Rate(raw, value) },
                "drop" => f with { DropRate = Rate(raw, value) },
                "seed" => f with { Seed = Int(raw, value, int.MinValue, int.MaxValue) },
                _ => throw new FormatException($"unknown fault \"{kv[0]}\" (use prefix, delay, delayms, error, truncate, drop, seed)"),
            };
        }
        return f;
    }

    private static double Rate(string raw, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) && r is >= 0 and <= 1
            ? r
            : throw new FormatException($"fault \"{raw}\": the rate must be a number from 0 to 1");

    private static int Int(string raw, string value, int min, int max) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new FormatException($"fault \"{raw}\": expected a whole number from {min} to {max}");
}
