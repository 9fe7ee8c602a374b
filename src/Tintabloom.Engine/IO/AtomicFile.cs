using System.Text;

namespace Tintabloom.Engine.IO;

/// <summary>
/// Whole-file writes that never leave a half-written file: the bytes go to a temporary file beside the
/// target, are flushed to disk, and the temporary file is renamed over the target. On any failure the old
/// file is left as it was and the error reaches the caller.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding utf8NoBom = new(false);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var copy = bytes.ToArray();
        Write(path, s => s.Write(copy));
    }

    public static void WriteAllText(string path, string text) => Write(path, s => s.Write(utf8NoBom.GetBytes(text)));

    /// <summary>Writes through a callback; if the callback throws, the target is untouched.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Writes and reports failure as false after logging it; the old file stays.</summary>
    public static bool TryWriteAllText(string path, string text)
    {
        try
        {
            WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write {Path.GetFileName(path)}", e);
            return false;
        }
    }

    /// <summary>How many numbered ".bad" names are tried before giving up.</summary>
    public const int MAX_BAD_COPIES = 1000;

    /// <summary>
    /// Moves a file that could not be read out of the way so that no later write destroys what it held:
    /// to "name.bad", or "name.2.bad", "name.3.bad" ... when earlier copies are there (none is ever replaced).
    /// Anything at the path moves, a directory or FIFO included. Returns the new path (logged), or null when
    /// nothing was there or the move failed (logged).
    /// </summary>
    public static string? MoveAside(string path)
    {
        var full = Path.GetFullPath(path);
        if (!LocalFile.Occupied(full)) return null;
        bool isDirectory = LocalFile.KindOf(full) == FileKind.Directory;
        for (int n = 1; n <= MAX_BAD_COPIES; n++)
        {
            var target = n == 1 ? full + ".bad" : $"{full}.{n}.bad";
            if (LocalFile.Occupied(target)) continue;
            try
            {
                if (isDirectory) Directory.Move(full, target);
                else File.Move(full, target, overwrite: false);
                Log.Warn($"{Path.GetFileName(full)} moved aside to {Path.GetFileName(target)}; its data is kept there");
                return target;
            }
            catch (IOException) when (LocalFile.Occupied(target) && LocalFile.Occupied(full))
            {
                // Another copy took that name at the same moment: try the next number.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"could not move {Path.GetFileName(full)} aside", e);
                return null;
            }
        }
        Log.Error($"could not move {Path.GetFileName(full)} aside: {MAX_BAD_COPIES} copies are there already");
        return null;
    }
}
