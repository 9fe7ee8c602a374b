/*
 * Splits a command's arguments into options and positionals, then lets the command check them.
 * Parse only knows the general syntax, so each command calls Allow, and NoPositionals where it
 * takes none, before reading values. Every complaint is a UsageException.
 */
using System.Globalization;

namespace Tintabloom.Content.Commands;

/// <summary>Options ("--name value", "--name=value", "--flag") and positional arguments of one command.</summary>
internal sealed class Arguments
{
    /// <summary>
    /// Options listed here take no following argument; any other option without "=" consumes the
    /// next one.
    /// </summary>
    private static readonly HashSet<string> flags = new() { "--wav" };
    private readonly Dictionary<string, string?> options = new(StringComparer.Ordinal);

    public List<string> Positionals { get; } = new();

    public static Arguments Parse(string[] args)
    {
        var a = new Arguments();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                a.Positionals.Add(arg);
                continue;
            }
            // Only the first "=" splits, so "--faults=delay=0.5" gives "--faults" the value
            // "delay=0.5".
            var eq = arg.IndexOf('=');
            var name = eq > 0 ? arg[..eq] : arg;
            string? value;
            if (eq > 0) value = arg[(eq + 1)..];
            else if (flags.Contains(name)) value = null;
            else if (i + 1 < args.Length) value = args[++i];
            else throw new UsageException($"{name} needs a value");
            if (!a.options.TryAdd(name, value)) throw new UsageException($"{name} is given twice");
        }
        return a;
    }

    public void Allow(params string[] names)
    {
        foreach (var n in options.Keys)
            if (!names.Contains(n)) throw new UsageException($"unknown option {n}");
    }

    public void NoPositionals()
    {
        if (Positionals.Count > 0) throw new UsageException($"unexpected argument \"{Positionals[0]}\"");
    }

    /// <summary>
    /// Null for an absent option and for a bare flag alike; Flag tells them apart.
    /// </summary>
    public string? Value(string name) => options.TryGetValue(name, out var v) ? v : null;

    public bool Flag(string name) => options.ContainsKey(name);

    public int Int(string name, int fallback, int min, int max)
    {
        var v = Value(name);
        if (v is null) return fallback;
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new UsageException($"{name} \"{v}\" must be a whole number from {min} to {max}");
    }
}
