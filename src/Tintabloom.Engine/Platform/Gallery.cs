using Tintabloom.Engine.IO;

namespace Tintabloom.Engine.Platform;

/// <summary>
/// The user's gallery: pictures in ~/Pictures/Tintabloom, videos in $XDG_VIDEOS_DIR/Tintabloom (else
/// ~/Videos/Tintabloom), each folder created when something is saved into it.
/// </summary>
public static class Gallery
{
    private static string? folder;
    private static string? videosFolder;

    /// <summary>The gallery folder (not created by reading it); tests point it elsewhere.</summary>
    public static string Folder
    {
        get => folder ??= DefaultFolder();
        set => folder = Path.GetFullPath(value);
    }

    /// <summary>The videos folder (not created by reading it); tests point it elsewhere.</summary>
    public static string VideosFolder
    {
        get => videosFolder ??= DefaultVideosFolder();
        set => videosFolder = Path.GetFullPath(value);
    }

    /// <summary>Desktop folders need no permission; always true.</summary>
    public static bool HasPermission() => true;

    /// <summary>Nothing to ask for on the desktop; reports the permission as granted.</summary>
    public static bool RequestPermission() => true;

    /// <summary>Creates the gallery folder when it is missing and returns it.</summary>
    public static string EnsureFolder()
    {
        Directory.CreateDirectory(Folder);
        return Folder;
    }

    /// <summary>
    /// Saves image bytes under a name pattern whose "{0}" becomes a time stamp ("image_{0}.png"); an existing
    /// file is never overwritten. Returns the path written, or null after logging a failure.
    /// </summary>
    public static string? SaveImage(ReadOnlySpan<byte> bytes, string fileNamePattern)
    {
        var copy = bytes.ToArray();
        return SaveInto(fileNamePattern, path => AtomicFile.WriteAllBytes(path, copy));
    }

    /// <summary>
    /// Copies a finished video into the videos folder (atomically: a failed copy leaves nothing) and reports
    /// (success, path) to the callback. An empty source counts as a failure.
    /// </summary>
    public static void SaveVideo(string sourcePath, string fileNamePattern, Action<bool, string>? callback)
    {
        var saved = CopyVideo(sourcePath, fileNamePattern);
        callback?.Invoke(saved != null, saved ?? "");
    }

    /// <summary>Copies a video into the videos folder under the pattern; the path written, or null after logging a failure.</summary>
    public static string? CopyVideo(string sourcePath, string fileNamePattern)
    {
        if (!File.Exists(sourcePath) || new FileInfo(sourcePath).Length == 0)
        {
            Log.Error($"gallery: video {Path.GetFileName(sourcePath)} does not exist or is empty");
            return null;
        }
        return SaveInto(VideosFolder, fileNamePattern, path => AtomicFile.Write(path, s => { using var src = File.OpenRead(sourcePath); src.CopyTo(s); }));
    }

    /// <summary>A free path in the gallery for the pattern, or null when the pattern is not a bare file name.</summary>
    public static string? FreePath(string fileNamePattern) => FreePath(Folder, fileNamePattern);

    private static string? FreePath(string dir, string fileNamePattern)
    {
        string name;
        try
        {
            name = string.Format(System.Globalization.CultureInfo.InvariantCulture, fileNamePattern, DateTime.Now.ToString("yyyyMMdd_HHmmss_fff"));
        }
        catch (FormatException)
        {
            return null;
        }
        if (!PersistentData.IsBareName(name)) return null;
        var stem = Path.GetFileNameWithoutExtension(name);
        var ext = Path.GetExtension(name);
        var path = Path.Combine(dir, name);
        for (var i = 1; File.Exists(path); i++) path = Path.Combine(dir, $"{stem}_{i}{ext}");
        return path;
    }

    private static string? SaveInto(string fileNamePattern, Action<string> write) => SaveInto(Folder, fileNamePattern, write);

    private static string? SaveInto(string dir, string fileNamePattern, Action<string> write)
    {
        var path = FreePath(dir, fileNamePattern);
        if (path == null)
        {
            Log.Error($"gallery: '{fileNamePattern}' is not a file name");
            return null;
        }
        try
        {
            Directory.CreateDirectory(dir);
            write(path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"gallery: could not save {Path.GetFileName(path)}", e);
            return null;
        }
    }

    private static string DefaultFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(pictures))
            pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(pictures, "Tintabloom");
    }

    private static string DefaultVideosFolder()
    {
        var videos = Environment.GetEnvironmentVariable("XDG_VIDEOS_DIR");
        if (string.IsNullOrWhiteSpace(videos) || !Path.IsPathRooted(videos))
            videos = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Videos");
        return Path.Combine(videos, "Tintabloom");
    }
}
