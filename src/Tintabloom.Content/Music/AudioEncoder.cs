/*
 * Turns WAV bytes into MP3 bytes by way of a temporary folder: the input is written there, an
 * external encoder runs on it, and its output is read back and checked. The encoder is the
 * caller's or the first one found on PATH. A missing encoder, a timeout, a failed run or an I/O
 * error gives null, so callers need a path without MP3.
 */
using System.Diagnostics;

namespace Tintabloom.Content.Music;

/// <summary>MP3 encoding through an installed ffmpeg or lame, run with an argument list (never through a shell).</summary>
public static class AudioEncoder
{
    private static readonly TimeSpan timeout = TimeSpan.FromSeconds(90);

    /// <summary>The full path of an installed encoder ("ffmpeg" preferred, then "lame"), or null.</summary>
    public static string? FindEncoder()
    {
        foreach (var name in new[] { "ffmpeg", "lame" })
        {
            var path = FindOnPath(name);
            if (path is not null) return path;
        }
        return null;
    }

    /// <summary>Encodes a WAV file's bytes as MP3; null when no encoder is installed or the encoder failed.</summary>
    public static byte[]? TryEncodeMp3(byte[] wav, string? encoder = null)
    {
        encoder ??= FindEncoder();
        if (encoder is null) return null;
        // The GUID gives each call its own folder, so parallel encodes cannot overwrite each
        // other's in.wav and out.mp3.
        var dir = Path.Combine(Path.GetTempPath(), "tintabloom-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var input = Path.Combine(dir, "in.wav");
            var output = Path.Combine(dir, "out.mp3");
            File.WriteAllBytes(input, wav);
            var psi = new ProcessStartInfo(encoder)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            // The file name alone picks the argument style: "/usr/bin/lame" gets lame's, and any
            // other name gets ffmpeg's.
            var isLame = Path.GetFileNameWithoutExtension(encoder).Equals("lame", StringComparison.OrdinalIgnoreCase);
            var args = isLame
                ? new[] { "--quiet", "-b", "128", input, output }
                : new[] { "-nostdin", "-hide_banner", "-loglevel", "error", "-y", "-i", input, "-codec:a", "libmp3lame", "-b:a", "128k", output };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var process = Process.Start(psi);
            if (process is null) return null;
            // Both pipes are drained while the encoder runs; a full one would block it until the
            // timeout.
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(timeout))
            {
                try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return null;
            }
            Task.WaitAll(stderr, stdout);
            if (process.ExitCode != 0 || !File.Exists(output)) return null;
            var mp3 = File.ReadAllBytes(output);
            return WavFile.LooksLikeMp3(mp3) ? mp3 : null;
        }
        catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or UnauthorizedAccessException)
        {
            // Process.Start throws Win32Exception when the encoder cannot be started.
            return null;
        }
        finally
        {
            // Cleanup is best effort: a folder that cannot be deleted must not replace the result
            // with an exception.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        // On Windows each folder is tried with "ffmpeg.exe" before "ffmpeg"; an earlier PATH
        // folder wins over either ending in a later one.
        var exts = OperatingSystem.IsWindows() ? new[] { ".exe", "" } : new[] { "" };
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var ext in exts)
            {
                var candidate = Path.Combine(dir, name + ext);
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }
}
