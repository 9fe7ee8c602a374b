using System.Net.Sockets;

namespace Tintabloom.Engine.Hosting;

/// <summary>Checks that the X display accepts connections before the window library tries it: the library
/// crashes the process when it cannot open one, and a clear message is better.</summary>
internal static class DisplayProbe
{
    /// <summary>Throws <see cref="InvalidOperationException"/> naming the display when no local X server answers
    /// after a few tries; a remote or non-X display is left to the window library.</summary>
    public static void Require()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
            throw new InvalidOperationException("no display to open a window on: DISPLAY is not set (run under Xvfb for tests)");
        }
        if (!display.StartsWith(':')) return;
        var number = display[1..].Split('.')[0];
        if (!int.TryParse(number, out _)) return;
        var path = $"/tmp/.X11-unix/X{number}";
        Exception? last = null;
        for (int attempt = 0; attempt < 5; attempt++)
        {
            try
            {
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Connect(new UnixDomainSocketEndPoint(path));
                return;
            }
            catch (SocketException e)
            {
                // A busy server can refuse for a moment; a missing one refuses every time.
                last = e;
                Thread.Sleep(200 * (attempt + 1));
            }
        }
        throw new InvalidOperationException($"cannot open the display {display}: {last?.Message}");
    }
}
