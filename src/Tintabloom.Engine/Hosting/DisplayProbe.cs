using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tintabloom.Engine.Hosting;

/// <summary>Makes sure the X display accepts clients before the window library tries it, and keeps one idle
/// connection open for the rest of the process.</summary>
/// <remarks>An X server resets when its last client leaves and refuses clients while it does. A process that
/// closes its window and opens another (the window tests) would otherwise race that reset, and the window library
/// carries on half-initialised when it cannot connect, which fails the window or crashes the process. The idle
/// connection keeps this process a client between windows, so the server never resets under it.</remarks>
internal static partial class DisplayProbe
{
    private const string X11 = "libX11.so.6";
    private static readonly object gate = new();
    private static IntPtr keepAlive;
    private static bool noXlib;

    /// <summary>Throws <see cref="DisplayUnavailableException"/> naming the display when no local X server accepts a
    /// client within a few seconds; a remote or non-X display is left to the window library.</summary>
    public static void Require()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
            throw new DisplayUnavailableException("no display to open a window on: DISPLAY is not set (run under Xvfb for tests)");
        }
        if (!display.StartsWith(':')) return;
        var number = display[1..].Split('.')[0];
        if (!int.TryParse(number, out _)) return;
        lock (gate)
        {
            if (keepAlive != IntPtr.Zero) return;
            string? reason = null;
            // About 6 s in all: a loaded server can take a while to finish a reset; a missing one never answers.
            for (int attempt = 0; attempt < 8; attempt++)
            {
                if (attempt > 0) Thread.Sleep(Math.Min(100 * (1 << (attempt - 1)), 1600));
                reason = noXlib ? SocketAnswers($"/tmp/.X11-unix/X{number}") : XlibConnects();
                if (reason == null) return;
            }
            throw new DisplayUnavailableException($"cannot open the display {display}: {reason}");
        }
    }

    private static string? XlibConnects()
    {
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return "the X server refused the connection";
            keepAlive = d;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without Xlib the socket still tells a missing server from a present one.
            noXlib = true;
            return SocketAnswers(null);
        }
    }

    private static string? SocketAnswers(string? path)
    {
        if (path == null)
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY")!;
            path = $"/tmp/.X11-unix/X{display[1..].Split('.')[0]}";
        }
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return null;
        }
        catch (SocketException e)
        {
            return e.Message;
        }
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);
}
