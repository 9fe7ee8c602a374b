using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tintabloom.Engine.Hosting;

/// <summary>Routes the window library's own log into the engine log, and keeps its recent lines so that a window
/// that does not open can say why.</summary>
internal static class RaylibTrace
{
    private const int Kept = 40;
    private static readonly Queue<string> recent = new();
    private static readonly string? dumpPath = Environment.GetEnvironmentVariable("TINTABLOOM_RAYLIB_TRACE");
    private static bool installed;

    /// <summary>Installs the callback once per process: warnings and errors are kept and logged; with
    /// TINTABLOOM_RAYLIB_TRACE naming a file, every line also goes there (for chasing window trouble).</summary>
    public static unsafe void Install()
    {
        if (installed) return;
        installed = true;
        Raylib.SetTraceLogLevel(dumpPath != null ? TraceLogLevel.All : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>Forgets the collected lines (before a new attempt to open the window).</summary>
    public static void Clear()
    {
        lock (recent) recent.Clear();
    }

    /// <summary>The collected warnings and errors since the last <see cref="Clear"/>, one a line.</summary>
    public static string Problems()
    {
        lock (recent) return string.Join("\n", recent);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (dumpPath != null) File.AppendAllText(dumpPath, $"{Environment.ProcessId} {DateTime.UtcNow:HH:mm:ss.fff} [{(TraceLogLevel)level}] {message}\n");
            if (level < (int)TraceLogLevel.Warning) return;
            lock (recent)
            {
                recent.Enqueue(message);
                while (recent.Count > Kept) recent.Dequeue();
            }
            Log.Warn($"raylib: {message}");
        }
        catch (Exception)
        {
            // An exception must never unwind into native code.
        }
    }
}
