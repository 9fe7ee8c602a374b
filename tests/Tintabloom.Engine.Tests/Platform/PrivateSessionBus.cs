/*
 * Starts a dbus-daemon as a child process and hands out its address, so D-Bus code can be run
 * apart from the user's session bus. Start is the only way to get an instance, and Dispose ends
 * the daemon.
 */
using System.Diagnostics;

namespace Tintabloom.Engine.Tests.Platform;

/// <summary>A session bus of the test's own (dbus-daemon), gone when disposed.</summary>
public sealed class PrivateSessionBus : IDisposable
{
    private readonly Process daemon;

    private PrivateSessionBus(Process daemon, string address)
    {
        this.daemon = daemon;
        Address = address;
    }

    public string Address { get; }

    public static PrivateSessionBus Start()
    {
        var psi = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        // With --nofork the started process stays the daemon itself, so Dispose kills the right
        // one; descriptor 1 is the redirected standard output.
        foreach (var a in new[] { "--session", "--nofork", "--print-address=1" }) psi.ArgumentList.Add(a);
        var daemon = Process.Start(psi)!;
        // Blocks until the daemon prints its address, or gives null if it ends first.
        var address = daemon.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrEmpty(address), "dbus-daemon gave no address");
        return new PrivateSessionBus(daemon, address!);
    }

    public void Dispose()
    {
        daemon.Kill();
        daemon.WaitForExit(2000);
        daemon.Dispose();
    }
}
