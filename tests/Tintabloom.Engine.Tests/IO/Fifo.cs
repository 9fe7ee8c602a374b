using System.Diagnostics;

namespace Tintabloom.Engine.Tests.IO;

/// <summary>Makes FIFOs with the system tool (there is no managed call for it).</summary>
public static class Fifo
{
    public static void Make(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
