using System.Runtime.InteropServices;

namespace Tintabloom.Engine.IO;

/// <summary>
/// Reads of local files that only ever touch regular files. A FIFO in place of a file would block the reading
/// thread until some writer came along, and a device could stream for ever; both count as unreadable here.
/// </summary>
public static partial class LocalFile
{
    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 1;
    private const int STATX_SIZE = 256, STATX_MODE_OFFSET = 28;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000;
    private static bool statxMissing;

    /// <summary>What the path names (links are followed).</summary>
    public static FileKind KindOf(string path)
    {
        if (!statxMissing && OperatingSystem.IsLinux())
        {
            try
            {
                var buf = new byte[STATX_SIZE];
                if (statx(AT_FDCWD, path, 0, STATX_TYPE, buf) != 0) return FileKind.Missing;
                int mode = BitConverter.ToUInt16(buf, STATX_MODE_OFFSET) & S_IFMT;
                return mode switch { S_IFREG => FileKind.Regular, S_IFDIR => FileKind.Directory, _ => FileKind.Other };
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                statxMissing = true;
            }
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>True when something, of any kind, is at the path (a dangling link counts).</summary>
    public static bool Occupied(string path) => KindOf(path) != FileKind.Missing || File.Exists(path) || Directory.Exists(path) || IsLink(path);

    /// <summary>The bytes of a regular file, or null when nothing is there; <see cref="IOException"/> for anything that is not a regular file.</summary>
    public static byte[]? ReadAllBytes(string path) => CheckRegular(path) ? File.ReadAllBytes(path) : null;

    /// <summary>The UTF-8 text of a regular file, or null when nothing is there; fails as <see cref="ReadAllBytes"/>.</summary>
    public static string? ReadAllText(string path) => CheckRegular(path) ? File.ReadAllText(path) : null;

    /// <summary>Opens a regular file for reading; fails as <see cref="ReadAllBytes"/>, and with <see cref="FileNotFoundException"/> when it is missing.</summary>
    public static FileStream OpenRead(string path, FileShare share = FileShare.Read, int bufferSize = 4096, bool useAsync = false)
    {
        if (!CheckRegular(path)) throw new FileNotFoundException("file not found", path);
        return new FileStream(path, FileMode.Open, FileAccess.Read, share, bufferSize, useAsync);
    }

    /// <summary>
    /// Makes room for a regular file at the path: a directory, FIFO or device there is moved aside (numbered
    /// ".bad"), or deleted when it cannot be moved. True when the path is now free or holds a regular file.
    /// </summary>
    public static bool ClearNonRegular(string path)
    {
        var kind = KindOf(path);
        if (kind is FileKind.Missing or FileKind.Regular) return true;
        if (AtomicFile.MoveAside(path) != null) return true;
        try
        {
            if (kind == FileKind.Directory) Directory.Delete(path, recursive: true);
            else File.Delete(path);
            Log.Warn($"removed the {kind.ToString().ToLowerInvariant()} in place of {Path.GetFileName(path)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not clear {Path.GetFileName(path)}", e);
            return false;
        }
    }

    // True when the path exists (false when missing); throws when something other than a regular file is there.
    private static bool CheckRegular(string path)
    {
        switch (KindOf(path))
        {
            case FileKind.Missing:
                return false;
            case FileKind.Regular:
                return true;
            case FileKind.Directory:
                throw new IOException($"{Path.GetFileName(path)} is a directory, not a file");
            default:
                throw new IOException($"{Path.GetFileName(path)} is not a regular file");
        }
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
