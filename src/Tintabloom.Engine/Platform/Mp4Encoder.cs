using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tintabloom.Engine.Platform;

/// <summary>
/// Encodes an H.264 MP4 (yuv420p, +faststart, no sound) with an ffmpeg process that reads raw RGBA frames on
/// its standard input, so no frame ever touches the disk. The arguments are passed as a list, never through a
/// shell; the encoder's error output is drained all along (a full pipe would stall it) and its tail kept for
/// the log. <see cref="Kill"/> may be called from any thread, also while another thread is writing a frame.
/// </summary>
public sealed class Mp4Encoder : IDisposable
{
    private const int ERROR_LINES_KEPT = 20;

    private static string? programPath;

    private readonly Process process;
    private readonly Stream input;
    private readonly byte[] rowBuffer;
    private readonly Queue<string> errorLines = new();
    private int killed;

    /// <summary>The encoder program: a path set here (tests use stand-ins), else "ffmpeg" on the PATH; null when there is none.</summary>
    public static string? ProgramPath
    {
        get => programPath ?? ProcessLauncher.Find("ffmpeg");
        set => programPath = value;
    }

    /// <summary>True when an encoder program is installed.</summary>
    public static bool IsAvailable => ProgramPath is { } p && File.Exists(p);

    /// <summary>The encoder's arguments for frames of width x height at <paramref name="fps"/> into <paramref name="outputPath"/>.</summary>
    public static IReadOnlyList<string> Arguments(int width, int height, int fps, string outputPath)
    {
        var size = string.Create(CultureInfo.InvariantCulture, $"{width}x{height}");
        var rate = fps.ToString(CultureInfo.InvariantCulture);
        return
        [
            "-hide_banner", "-loglevel", "error", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", size, "-r", rate, "-i", "pipe:0",
            "-an", "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p", "-r", rate,
            "-movflags", "+faststart", "-f", "mp4",
            // Absolute, so that a path can never be read as an option.
            Path.GetFullPath(outputPath),
        ];
    }

    private Mp4Encoder(Process process, int width, int height, string outputPath)
    {
        this.process = process;
        Width = width;
        Height = height;
        OutputPath = outputPath;
        input = process.StandardInput.BaseStream;
        rowBuffer = new byte[width * 4];
        process.ErrorDataReceived += (_, e) => KeepErrorLine(e.Data);
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    /// <summary>Frame width in pixels.</summary>
    public int Width { get; }

    /// <summary>Frame height in pixels.</summary>
    public int Height { get; }

    /// <summary>The file being written.</summary>
    public string OutputPath { get; }

    /// <summary>Frames handed to the encoder so far.</summary>
    public int FramesWritten { get; private set; }

    /// <summary>The encoder's process id, for diagnostics and tests.</summary>
    public int ProcessId => process.Id;

    /// <summary>True once the process has ended.</summary>
    public bool HasExited
    {
        get
        {
            try
            {
                return process.HasExited;
            }
            catch (InvalidOperationException)
            {
                return true;
            }
        }
    }

    /// <summary>The last lines the encoder wrote to its error output.</summary>
    public string ErrorOutput
    {
        get
        {
            lock (errorLines) return string.Join('\n', errorLines);
        }
    }

    /// <summary>
    /// Starts the encoder; null (with the reason in <paramref name="error"/>) when there is no encoder program
    /// or it could not be started.
    /// </summary>
    public static Mp4Encoder? Start(string outputPath, int width, int height, int fps, out string? error)
    {
        error = null;
        var program = ProgramPath;
        if (program == null || !File.Exists(program))
        {
            error = "ffmpeg is not installed";
            return null;
        }
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            CreateNoWindow = true,
        };
        foreach (var a in Arguments(width, height, fps, outputPath)) info.ArgumentList.Add(a);
        try
        {
            var p = Process.Start(info);
            if (p == null)
            {
                error = $"{Path.GetFileName(program)} did not start";
                return null;
            }
            return new Mp4Encoder(p, width, height, outputPath);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            error = $"{Path.GetFileName(program)} could not be started: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Writes one frame of width x height pixels (RGBA, R in the low byte) whose row 0 is the bottom row, as
    /// textures keep them; the encoder gets the rows top first. Throws <see cref="IOException"/> when the
    /// encoder no longer reads (it ended or was killed).
    /// </summary>
    public void WriteFrame(ReadOnlySpan<uint> pixels)
    {
        if (pixels.Length != Width * Height) throw new ArgumentException($"a frame has {Width * Height} pixels, not {pixels.Length}", nameof(pixels));
        if (Volatile.Read(ref killed) != 0) throw new IOException("the encoder was stopped");
        for (int row = Height - 1; row >= 0; row--)
        {
            MemoryMarshal.AsBytes(pixels.Slice(row * Width, Width)).CopyTo(rowBuffer);
            input.Write(rowBuffer);
        }
        FramesWritten++;
    }

    /// <summary>
    /// Ends the input and waits for the encoder to finish; the exit code, or null when it was killed or did not
    /// end in time (it is killed then). Cancelling the token kills it too.
    /// </summary>
    public async Task<int?> FinishAsync(TimeSpan timeLimit, CancellationToken ct)
    {
        try
        {
            input.Flush();
            input.Close();
        }
        catch (IOException)
        {
            // Ended already: its exit code says how.
        }
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(timeLimit);
        try
        {
            await process.WaitForExitAsync(limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Kill();
            return null;
        }
        return Volatile.Read(ref killed) != 0 ? null : process.ExitCode;
    }

    /// <summary>Stops the encoder at once (safe to call twice, from any thread).</summary>
    public void Kill()
    {
        if (Interlocked.Exchange(ref killed, 1) != 0) return;
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(2000);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
        {
            // It ended on its own meanwhile.
        }
    }

    /// <summary>Kills the encoder if it still runs and releases the process.</summary>
    public void Dispose()
    {
        if (!HasExited) Kill();
        try
        {
            input.Dispose();
        }
        catch (IOException)
        {
            // The pipe is gone already.
        }
        process.Dispose();
    }

    private void KeepErrorLine(string? line)
    {
        if (string.IsNullOrWhiteSpace(line)) return;
        lock (errorLines)
        {
            errorLines.Enqueue(line);
            while (errorLines.Count > ERROR_LINES_KEPT) errorLines.Dequeue();
        }
    }
}
