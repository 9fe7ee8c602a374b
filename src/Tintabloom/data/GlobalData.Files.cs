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
    /// destroys it) and also gives null.
    /// </summary>
    public static T? ReadLocal<T>(string name) where T : class
    {
        var path = PersistentData.PathOf(name);
        try
        {
            var text = LocalFile.ReadAllText(path);
            return text == null ? null : Json.Deserialize<T>(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Log.Error($"{name} could not be read", e);
            AtomicFile.MoveAside(path);
            return null;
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
