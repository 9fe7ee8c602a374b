namespace Tintabloom.Engine.Platform;

/// <summary>Opens web addresses in the system browser. Only absolute http and https addresses are opened.</summary>
public static class UrlOpener
{
    /// <summary>Starts the browser; tests put a recording launcher here so that nothing is opened.</summary>
    public static IProcessLauncher Launcher { get; set; } = new ProcessLauncher();

    /// <summary>The desktop's opener program, given the address as its single argument.</summary>
    public static string OpenerProgram { get; set; } = "xdg-open";

    /// <summary>Opens the address; refuses (and logs) anything but an absolute http or https address.</summary>
    public static bool Open(string? url)
    {
        if (!TryNormalize(url, out var normalized))
        {
            Log.Warn($"refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        return Launcher.Launch(OpenerProgram, normalized);
    }

    /// <summary>How long an opener is watched for a failure before it counts as having opened the address.</summary>
    public static TimeSpan Watch { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Opens the address and reports whether it was opened: false when it is refused (as <see cref="Open"/>), when
    /// the opener could not start, or when it gave up (no browser on the machine).
    /// </summary>
    public static async Task<bool> OpenWatchedAsync(string? url)
    {
        if (!TryNormalize(url, out var normalized))
        {
            Log.Warn($"refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        return await Launcher.LaunchWatchedAsync(OpenerProgram, Watch, normalized).ConfigureAwait(false);
    }

    /// <summary>The escaped absolute form of an http or https address; false for anything else.</summary>
    public static bool TryNormalize(string? url, out string normalized)
    {
        normalized = "";
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        normalized = uri.AbsoluteUri;
        return true;
    }
}
