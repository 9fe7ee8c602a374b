using Raylib_cs;

namespace Tintabloom.Engine.Platform;

/// <summary>
/// Sharing on the desktop: the file is written into the gallery folder, its path goes on the clipboard, and
/// with a window open the folder is shown in the file manager.
/// </summary>
public static class ShareSheet
{
    /// <summary>Whether a share shows the folder (only ever with a window open).</summary>
    public static bool RevealInFileManager { get; set; } = true;

    /// <summary>Copies a file into the gallery and shares it; returns the shared path, or null after logging a failure.</summary>
    public static string? ShareFile(string filePath, string? subject = null, string? text = null)
    {
        if (!File.Exists(filePath))
        {
            Log.Error($"share: {Path.GetFileName(filePath)} does not exist");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"share: could not read {Path.GetFileName(filePath)}", e);
            return null;
        }
        var ext = Path.GetExtension(filePath);
        return ShareBytes(bytes, "share_{0}" + ext, subject, text);
    }

    /// <summary>Shares a video: a copy goes into the videos folder and its path onto the clipboard; null after logging a failure.</summary>
    public static string? ShareVideo(string videoPath, string? subject = null, string? text = null)
    {
        var path = Gallery.CopyVideo(videoPath, "share_{0}" + Path.GetExtension(videoPath));
        if (path == null) return null;
        Announce(path, subject, text);
        return path;
    }

    /// <summary>Writes bytes into the gallery under the pattern ("share_{0}.png") and shares that file.</summary>
    public static string? ShareBytes(ReadOnlySpan<byte> bytes, string fileNamePattern, string? subject = null, string? text = null)
    {
        var path = Gallery.SaveImage(bytes, fileNamePattern);
        if (path == null) return null;
        Announce(path, subject, text);
        return path;
    }

    /// <summary>Tells about a file that was shared: its path goes on the clipboard (main thread) and the folder may be shown.</summary>
    public static void Announce(string path, string? subject, string? text)
    {
        Clipboard.SetText(path);
        Log.Info($"share: {path} (subject '{subject}', text '{text}'); its path is on the clipboard");
        if (RevealInFileManager && WindowOpen())
            UrlOpenerReveal(Path.GetDirectoryName(path)!);
    }

    private static void UrlOpenerReveal(string directory) =>
        UrlOpener.Launcher.Launch(UrlOpener.OpenerProgram, new Uri(directory + Path.DirectorySeparatorChar).AbsoluteUri);

    private static bool WindowOpen()
    {
        try
        {
            return Raylib.IsWindowReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
