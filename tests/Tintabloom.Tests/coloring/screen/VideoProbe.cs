/*
 * Runs ffprobe and ffmpeg as child processes and turns their output into values a test can assert
 * on. Probe and Frame both go through Run, which fails the calling test when the program exits
 * with a non-zero code. Probe also walks the file's top-level boxes itself to learn where the
 * index lies. IsAlive stands apart and reads the state of a process from /proc.
 */
using System.Diagnostics;
using System.Text.Json;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

/// <summary>What ffprobe (ffmpeg's own tool) says of a video, and single frames decoded by ffmpeg.</summary>
public static class VideoProbe
{
    public sealed record Stream(string codec, string pixFmt, int width, int height, int frames, string frameRate, bool faststart);

    public static Stream Probe(string path)
    {
        // With -count_frames the stream is read through and its frames counted, instead of
        // trusting a count in the header. ffprobe writes that count as a JSON string, hence the
        // int.Parse below.
        var json = Run("ffprobe", "-v", "error", "-select_streams", "v:0", "-count_frames",
            "-show_entries", "stream=codec_name,pix_fmt,width,height,nb_read_frames,r_frame_rate", "-of", "json", path);
        var s = JsonDocument.Parse(json).RootElement.GetProperty("streams")[0];
        return new Stream(s.GetProperty("codec_name").GetString()!, s.GetProperty("pix_fmt").GetString()!,
            s.GetProperty("width").GetInt32(), s.GetProperty("height").GetInt32(),
            int.Parse(s.GetProperty("nb_read_frames").GetString()!), s.GetProperty("r_frame_rate").GetString()!, MoovFirst(path));
    }

    /// <summary>Frame <paramref name="n"/> (from 0) as a texture, row 0 at the bottom like every texture.</summary>
    public static Texture2D Frame(string path, int n)
    {
        var png = Path.Combine(Path.GetTempPath(), $"tb-frame-{Guid.NewGuid():N}.png");
        try
        {
            // The backslash keeps ffmpeg's filter parser from taking the comma as the end of the
            // filter; no shell is involved.
            Run("ffmpeg", "-v", "error", "-i", path, "-vf", $"select=eq(n\\,{n})", "-frames:v", "1", "-y", png);
            return Texture2D.Decode(File.ReadAllBytes(png));
        }
        finally
        {
            File.Delete(png);
        }
    }

    // +faststart puts the index ("moov") before the media data ("mdat"), so players start before the whole file is read.
    private static bool MoovFirst(string path)
    {
        var bytes = File.ReadAllBytes(path);
        long at = 0;
        while (at + 8 <= bytes.Length)
        {
            long size = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan((int)at, 4));
            var type = System.Text.Encoding.ASCII.GetString(bytes, (int)at + 4, 4);
            // A 32-bit size of 1 means the real size follows the type as 64 bits. Sizes count the
            // header, so a 32-byte box at 0 puts the next one at 32, and a size below 8 could not
            // advance past its own header.
            if (size == 1) size = (long)System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(bytes.AsSpan((int)at + 8, 8));
            if (type == "moov") return true;
            if (type == "mdat" || size < 8) return false;
            at += size;
        }
        return false;
    }

    private static string Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained while standard output is read; otherwise a child that fills
        // the error pipe would block, and both sides would wait forever.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} failed: {err.Result}");
        return output;
    }

    /// <summary>True while a process of that id runs (a zombie counts as gone).</summary>
    public static bool IsAlive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            if (p.HasExited) return false;
            // The state letter follows the command name, which stands in parentheses. The process
            // can vanish between these checks, so the exceptions that causes also mean it is gone.
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            return !stat.Contains(") Z ", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException)
        {
            return false;
        }
    }
}
