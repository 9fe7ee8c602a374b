using System.ComponentModel;
using System.Diagnostics;

namespace Tintabloom.Engine.Platform;

/// <summary>
/// The desktop's own "open file" dialog: through the desktop portal when the session bus offers one, else
/// zenity when it is installed. <see cref="FilePickOutcome.Unavailable"/> tells the caller to ask in its own way.
/// </summary>
public static class FilePicker
{
    /// <summary>Whether the desktop may be asked at all; tests switch it off.</summary>
    public static bool UseDesktop { get; set; } = true;

    /// <summary>The zenity program to use; by default the one on PATH, if any (tests point it elsewhere).</summary>
    public static Func<string?> FindZenity { get; set; } = () => ProcessLauncher.Find("zenity");

    /// <summary>Replaces the desktop dialog (tests).</summary>
    public static Func<CancellationToken, Task<FilePick>>? Override { get; set; }

    /// <summary>Asks for one file matching the patterns ("*.png"); the answer arrives on the caller's context.</summary>
    public static async Task<FilePick> AsyncPick(string title, string filterName, string[] patterns, CancellationToken ct)
    {
        if (Override != null) return await Override(ct);
        if (!UseDesktop) return FilePick.Unavailable;
        var portal = await DesktopPortal.AsyncOpenFile(title, filterName, patterns, ct);
        if (portal.Outcome != FilePickOutcome.Unavailable) return portal;
        if (FindZenity() is { } zenity) return await AsyncZenity(zenity, title, filterName, patterns, ct);
        return FilePick.Unavailable;
    }

    private static async Task<FilePick> AsyncZenity(string zenity, string title, string filterName, string[] patterns, CancellationToken ct)
    {
        var info = new ProcessStartInfo(zenity) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("--file-selection");
        info.ArgumentList.Add("--title=" + title);
        info.ArgumentList.Add($"--file-filter={filterName} | {string.Join(' ', patterns.Concat(patterns.Select(p => p.ToUpperInvariant())))}");
        try
        {
            using var p = Process.Start(info);
            if (p == null) return FilePick.Unavailable;
            var output = p.StandardOutput.ReadToEndAsync(ct);
            _ = p.StandardError.ReadToEndAsync(ct);
            try
            {
                await p.WaitForExitAsync(ct);
            }
            catch (OperationCanceledException)
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                throw;
            }
            string path = (await output).TrimEnd('\r', '\n');
            // 0: chosen; 1: closed or cancelled; anything else (no display, say): it could not ask.
            return p.ExitCode switch
            {
                0 when path.Length > 0 => new FilePick(FilePickOutcome.Chosen, path),
                1 => FilePick.Cancelled,
                _ => FilePick.Unavailable,
            };
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warn($"file dialog: zenity could not be used: {e.Message}");
            return FilePick.Unavailable;
        }
    }
}
