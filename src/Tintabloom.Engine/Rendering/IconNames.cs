namespace Tintabloom.Engine.Rendering;

/// <summary>The icon font's names ("home", "close") mapped to codepoints, read from its codepoints file.</summary>
public sealed class IconNames
{
    private readonly Dictionary<string, int> map;

    private IconNames(Dictionary<string, int> map) => this.map = map;

    /// <summary>Number of names known.</summary>
    public int Count => map.Count;

    /// <summary>The codepoint of a name, or 0 when unknown.</summary>
    public int this[string name] => map.TryGetValue(name, out var cp) ? cp : 0;

    /// <summary>Reads lines of "name hex".</summary>
    public static IconNames Load(string path)
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(path))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && int.TryParse(parts[1], System.Globalization.NumberStyles.HexNumber, null, out var cp))
                map[parts[0]] = cp;
        }
        return new IconNames(map);
    }
}
