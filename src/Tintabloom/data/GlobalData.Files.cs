using System.Text;
using Tintabloom.Engine;
using Tintabloom.Engine.IO;

namespace Tintabloom.Data;

public static partial class GlobalData
{
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Reads a local JSON file; null when it does not exist. A file that cannot be read or parsed (a directory
    /// or FIFO in its place included) is logged, moved aside to a numbered "name.bad" (so no later write
    /// destroys it) and noted for the player (<see cref="TakeUnreadableFiles"/>); then <paramref name="recover"/>,
    /// when given, makes what it can of the text (null when there was none to read), else the result is null.
    /// </summary>
    public static T? ReadLocal<T>(string name, Func<string?, T?>? recover = null) where T : class
    {
        var path = PersistentData.PathOf(name);
        string? text = null;
        try
        {
            text = LocalFile.ReadAllText(path);
            return text == null ? null : Json.Deserialize<T>(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Log.Error($"{name} could not be read", e);
            var keptAs = AtomicFile.MoveAside(path);
            lock (unreadableFiles) unreadableFiles.Add(new UnreadableFile(name, keptAs == null ? null : Path.GetFileName(keptAs)));
            return recover?.Invoke(text);
        }
    }

    private static readonly List<UnreadableFile> unreadableFiles = new();

    /// <summary>The local files found unreadable since the last call, each once, in the order they were found.</summary>
    public static List<UnreadableFile> TakeUnreadableFiles()
    {
        lock (unreadableFiles)
        {
            var taken = unreadableFiles.ToList();
            unreadableFiles.Clear();
            return taken;
        }
    }

    /// <summary>Replaces a local JSON file atomically; false (logged, old file kept) when the write fails.</summary>
    public static bool WriteLocal<T>(string name, T value, bool byteOrderMark = false)
    {
        try
        {
            var bytes = utf8.GetBytes(Json.Serialize(value));
            AtomicFile.Write(PersistentData.PathOf(name), s =>
            {
                if (byteOrderMark) s.Write(Encoding.UTF8.Preamble);
                s.Write(bytes);
            });
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"could not write {name}; the change is kept in memory only", e);
            return false;
        }
    }

    /// <summary>Replaces a local compressed text file atomically; false (logged, old file kept) when the write fails.</summary>
    public static bool WriteLocalCompressed(string name, string text)
    {
        try
        {
            Util.WriteCompressFile(PersistentData.PathOf(name), text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"could not write {name}", e);
            return false;
        }
    }

    private static void DeleteLocal(string name)
    {
        try
        {
            File.Delete(PersistentData.PathOf(name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not delete {name}: {e.Message}");
        }
    }
}
