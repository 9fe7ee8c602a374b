using System.Text;

namespace Tintabloom.Engine.Platform;

/// <summary>
/// Makes the desktop open links of a URL scheme with this program, for the current user only: a desktop entry
/// in the user's applications folder (XDG) that declares the scheme, set as its default handler when the
/// desktop's own tools are installed.
/// </summary>
public static class UrlSchemeRegistration
{
    /// <summary>The user's applications folder: $XDG_DATA_HOME/applications, or ~/.local/share/applications.</summary>
    public static string ApplicationsFolder()
    {
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
            dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dataHome, "applications");
    }

    /// <summary>The entry's text: <paramref name="command"/> is the program and its arguments, the link is added as %u.</summary>
    public static string DesktopEntry(string scheme, string name, IReadOnlyList<string> command)
    {
        var exec = new StringBuilder();
        foreach (var part in command) exec.Append(QuoteExecArgument(part)).Append(' ');
        exec.Append("%u");
        return "[Desktop Entry]\n" +
               "Type=Application\n" +
               $"Name={name}\n" +
               $"Exec={exec}\n" +
               "Terminal=false\n" +
               "NoDisplay=true\n" +
               $"MimeType=x-scheme-handler/{scheme};\n";
    }

    /// <summary>
    /// Quotes one argument of an Exec line: inside double quotes, the characters " ` $ and \ take a backslash, and
    /// a literal % is doubled so that it is not read as a field code. The desktop file format escapes the
    /// backslashes once more.
    /// </summary>
    public static string QuoteExecArgument(string arg)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in arg)
        {
            if (c is '\n' or '\r') throw new ArgumentException("a line break cannot stand in a desktop entry", nameof(arg));
            if (c is '"' or '`' or '$' or '\\') sb.Append('\\');
            sb.Append(c == '%' ? "%%" : c.ToString());
        }
        sb.Append('"');
        return sb.ToString().Replace("\\", "\\\\", StringComparison.Ordinal);
    }

    /// <summary>Writes the entry and asks the desktop tools, where installed, to make it the scheme's handler; returns the entry's path.</summary>
    public static string Register(string scheme, string name, IReadOnlyList<string> command, IProcessLauncher? launcher = null)
    {
        var folder = ApplicationsFolder();
        Directory.CreateDirectory(folder);
        var fileName = $"{scheme}-url-handler.desktop";
        var path = Path.Combine(folder, fileName);
        IO.AtomicFile.WriteAllText(path, DesktopEntry(scheme, name, command));
        launcher ??= new ProcessLauncher();
        TryRun(launcher, "xdg-mime", ["default", fileName, $"x-scheme-handler/{scheme}"]);
        TryRun(launcher, "update-desktop-database", [folder]);
        return path;
    }

    private static void TryRun(IProcessLauncher launcher, string tool, string[] args)
    {
        if (ProcessLauncher.Find(tool) == null)
        {
            Log.Info($"{tool} is not installed; the desktop entry is written and the desktop picks it up on its own");
            return;
        }
        launcher.Launch(tool, args);
    }
}
