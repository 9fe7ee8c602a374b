namespace Tintabloom.Engine.IO;

/// <summary>
/// The game's persistent data directory. Every local file is a bare name directly inside it; names built
/// from outside input go through <see cref="PathOf"/>, which refuses anything that would leave it.
/// </summary>
public static class PersistentData
{
    private static string? path;

    /// <summary>The directory (created on first use): --data-dir, else $XDG_DATA_HOME/tintabloom, else ~/.local/share/tintabloom.</summary>
    public static string Path
    {
        get
        {
            path ??= DefaultPath();
            Directory.CreateDirectory(path);
            return path;
        }
        set => path = System.IO.Path.GetFullPath(value);
    }

    /// <summary>Joins a bare file name to the data directory; throws <see cref="ArgumentException"/> for anything else.</summary>
    public static string PathOf(string name)
    {
        if (!IsBareName(name)) throw new ArgumentException($"not a bare local file name: '{name}'", nameof(name));
        return System.IO.Path.Combine(Path, name);
    }

    /// <summary>True when the name is one path segment that stays inside a directory.</summary>
    public static bool IsBareName(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(['/', '\\', '\0']) < 0 && name.Length <= 255;

    private static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, "tintabloom");
    }
}
