using Tintabloom.Engine.IO;

namespace Tintabloom.Engine.Platform;

/// <summary>The user's gallery: the folder ~/Pictures/Tintabloom, created when something is saved into it.</summary>
public static class Gallery
{
    private static string? folder;

    /// <summary>The gallery folder (not created by reading it); tests point it elsewhere.</summary>
    public static string Folder
    {
        get => folder ??= DefaultFolder();
        set => folder = Path.GetFullPath(value);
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

    /// <summary>Copies a finished video into the gallery and reports (success, path) to the callback.</summary>
    public static void SaveVideo(string sourcePath, string fileNamePattern, Action<bool, string>? callback)
    {
        string? saved = null;
        if (!File.Exists(sourcePath)) Log.Error($"gallery: video {Path.GetFileName(sourcePath)} does not exist");
        else saved = SaveInto(fileNamePattern, path => AtomicFile.Write(path, s => { using var src = File.OpenRead(sourcePath); src.CopyTo(s); }));
        callback?.Invoke(saved != null, saved ?? "");
    }

    /// <summary>A free path in the gallery for the pattern, or null when the pattern is not a bare file name.</summary>
    public static string? FreePath(string fileNamePattern)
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
        var dir = Folder;
        var stem = Path.GetFileNameWithoutExtension(name);
        var ext = Path.GetExtension(name);
        var path = Path.Combine(dir, name);
        for (var i = 1; File.Exists(path); i++) path = Path.Combine(dir, $"{stem}_{i}{ext}");
        return path;
    }

    private static string? SaveInto(string fileNamePattern, Action<string> write)
    {
        var path = FreePath(fileNamePattern);
        if (path == null)
        {
            Log.Error($"gallery: '{fileNamePattern}' is not a file name");
            return null;
        }
        try
        {
            EnsureFolder();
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
}
