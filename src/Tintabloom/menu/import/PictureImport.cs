using System.Text;
using Tintabloom.Content.Compile;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;

namespace Tintabloom.Menu.Import;

/// <summary>
/// Turns an image file of the player's into an imported picture: checks the file (kind by its bytes, size,
/// the size its header claims) before anything is decoded, compiles it with the picture compiler into a
/// staging folder, checks what was written, and only then moves it in as "imported/{id}/". Any failure leaves
/// nothing behind. Runs on a worker thread; the lists are changed by the caller on the main thread.
/// </summary>
public static class PictureImport
{
    /// <summary>Largest file accepted.</summary>
    public const long MAX_BYTES = 100L * 1024 * 1024;

    /// <summary>Longest side accepted, as the image's header claims it.</summary>
    public const int MAX_SIDE = 20_000;

    public const string ERROR_MISSING = "That file could not be opened.";
    public const string ERROR_NOT_IMAGE = "This file is not a picture.\nUse a PNG, JPEG or SVG image.";
    public const string ERROR_FILE_TOO_LARGE = "This file is too large.\nPictures up to 100 MB can be used.";
    public const string ERROR_SIDE_TOO_LARGE = "This picture is too large.\nUp to 20,000 pixels a side can be used.";
    public const string ERROR_COMPILE = "This picture could not be made into a coloring page.";

    /// <summary>
    /// The fraction of the work done when a compiler step begins, in proportion to the time the steps take on
    /// a photo. The region cleanup runs in rounds of unknown number: each round closes part of the rest of its share.
    /// </summary>
    public static float FractionOf(string stage, int round = 1) => stage switch
    {
        "checking" => 0.01f,
        "reading" => 0.03f,
        "tracing" => 0.10f,
        "merging" => 0.20f + 0.60f * (1 - MathF.Pow(0.75f, Math.Max(0, round - 1))),
        "outlining" => 0.85f,
        "writing" => 0.90f,
        "validating" => 0.97f,
        _ => 0f,
    };

    /// <summary>
    /// Imports the file under a new id. <paramref name="progress"/> hears each step's name (on the worker thread).
    /// The result holds the new record, or a message for the player (and nothing was kept).
    /// </summary>
    public static ImportResult Run(string path, int newId, Action<string>? progress = null)
    {
        progress?.Invoke("checking");
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            // A FIFO or device would block the read or never end: only regular files are read.
            if (!info.Exists || LocalFile.KindOf(path) != FileKind.Regular) return ImportResult.Fail(ERROR_MISSING, $"not a readable file: {path}");
            if (info.Length > MAX_BYTES) return ImportResult.Fail(ERROR_FILE_TOO_LARGE, $"{info.Length} bytes");
            bytes = ReadAtMost(path, MAX_BYTES);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ImportResult.Fail(ERROR_MISSING, e.Message);
        }
        if (bytes.Length > MAX_BYTES) return ImportResult.Fail(ERROR_FILE_TOO_LARGE, "the file grew past the limit while it was read");

        string? extension = KindOf(bytes, out var refused);
        if (extension == null) return refused!;

        string folder = ImportedPictures.FolderOf(newId);
        string staging = folder + ".staging";
        ImportedPictures.importing = newId;
        try
        {
            if (Directory.Exists(staging)) Directory.Delete(staging, true);
            Directory.CreateDirectory(staging);
            // The compiler picks the kind by the name: the bytes go in under the name of what they are.
            string source = Path.Combine(staging, "source" + extension);
            File.WriteAllBytes(source, bytes);
            string output = Path.Combine(staging, "picture");
            Directory.CreateDirectory(output);
            var compiled = PictureCompiler.CompileImageFile(source, output, finished: false, stage: progress);
            progress?.Invoke("validating");
            if (new StructuralValidator().Validate(output, compiled) is { } invalid)
                return Discard(staging, ImportResult.Fail(ERROR_COMPILE, invalid));
            Directory.Move(output, folder);
            Directory.Delete(staging, true);
            var record = new GameData
            {
                itemID = newId,
                itemKind = GameData.ITEM_KIND_FREE_MEDIUM,
                version = compiled.Version,
                title = TitleOf(path),
            };
            return new ImportResult(record, null, $"version {compiled.Version}, {compiled.RegionCount} regions, {compiled.ColorCount} colours");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException
            or ArgumentException or FormatException or OutOfMemoryException or NotSupportedException)
        {
            if (Directory.Exists(folder) && !Directory.Exists(staging)) TryDelete(folder);
            return Discard(staging, ImportResult.Fail(ERROR_COMPILE, e.Message));
        }
        finally
        {
            ImportedPictures.importing = 0;
        }
    }

    /// <summary>
    /// The file extension the compiler needs for these bytes (".png", ".jpg", ".svg"), or null with the refusal.
    /// A PNG or JPEG is refused by its header's claimed size before any pixel is decoded.
    /// </summary>
    public static string? KindOf(ReadOnlySpan<byte> bytes, out ImportResult? refused)
    {
        refused = null;
        bool png = bytes.Length >= 8 && bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G';
        bool jpeg = bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;
        if (png || jpeg)
        {
            if (ImageHeader.Read(bytes) is not { } header)
            {
                refused = ImportResult.Fail(ERROR_NOT_IMAGE, "the image header is damaged");
                return null;
            }
            if (header.Width > MAX_SIDE || header.Height > MAX_SIDE)
            {
                refused = ImportResult.Fail(ERROR_SIDE_TOO_LARGE, $"{header.Width} x {header.Height}");
                return null;
            }
            return header.Format == ImageFormat.Png ? ".png" : ".jpg";
        }
        if (LooksLikeSvg(bytes)) return ".svg";
        refused = ImportResult.Fail(ERROR_NOT_IMAGE, "neither PNG, JPEG nor SVG");
        return null;
    }

    // An SVG is text whose first element is <svg>, after an optional declaration, comments and a doctype.
    private static bool LooksLikeSvg(ReadOnlySpan<byte> bytes)
    {
        var head = Encoding.UTF8.GetString(bytes[..Math.Min(bytes.Length, 4096)]).TrimStart('\uFEFF', ' ', '\t', '\r', '\n');
        if (head.Contains('\0')) return false;
        int at = head.IndexOf("<svg", StringComparison.Ordinal);
        if (at < 0) return false;
        var before = head[..at];
        while (before.Length > 0)
        {
            before = before.TrimStart();
            if (before.Length == 0) break;
            int end = before.StartsWith("<?", StringComparison.Ordinal) ? before.IndexOf("?>", StringComparison.Ordinal) + 2
                : before.StartsWith("<!--", StringComparison.Ordinal) ? before.IndexOf("-->", StringComparison.Ordinal) + 3
                : before.StartsWith("<!DOCTYPE", StringComparison.OrdinalIgnoreCase) ? DoctypeEnd(before)
                : -1;
            if (end <= 0) return false;
            before = before[end..];
        }
        return true;
    }

    // A doctype may carry an internal subset in brackets, which holds '>' of its own.
    private static int DoctypeEnd(string s)
    {
        int close = s.IndexOf('>'), open = s.IndexOf('[');
        if (open < 0 || open > close) return close + 1;
        int end = s.IndexOf("]>", open, StringComparison.Ordinal);
        return end < 0 ? 0 : end + 2;
    }

    /// <summary>The picture's title: the file's name without its extension, tidied, or "My picture".</summary>
    public static string TitleOf(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var clean = new StringBuilder();
        foreach (var ch in name) clean.Append(char.IsControl(ch) ? ' ' : ch is '_' or '-' ? ' ' : ch);
        var title = string.Join(' ', clean.ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries));
        if (title.Length > 40) title = title[..40].TrimEnd();
        return title.Length == 0 ? "My picture" : title;
    }

    // Reads up to one byte past the limit, so a file that grows while it is read is still refused.
    private static byte[] ReadAtMost(string path, long limit)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var buffer = new MemoryStream();
        var chunk = new byte[1 << 16];
        int n;
        while ((n = s.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > limit) break;
        }
        return buffer.ToArray();
    }

    private static ImportResult Discard(string staging, ImportResult result)
    {
        TryDelete(staging);
        Log.Warn($"import refused: {result.Detail}");
        return result;
    }

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"import: could not remove {dir}: {e.Message}");
        }
    }
}
