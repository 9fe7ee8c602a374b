/*
 * Starts the built game as a child process with no display to connect to, and judges it by its
 * exit code and its combined output.
 */
using System.Diagnostics;

namespace Tintabloom.Tests.Shell;

/// <summary>The game started where no window can open ends with a message, not a crash.</summary>
public sealed class NoDisplayLaunchTests
{
    [Fact]
    public void A_launch_without_a_display_says_so_and_ends_with_its_own_code()
    {
        var dir = Directory.CreateTempSubdirectory("tb-nodisplay-").FullName;
        try
        {
            var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Tintabloom")) { RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(dir);
            // Both variables are emptied, because either one alone could still lead to a display.
            info.Environment["DISPLAY"] = "";
            info.Environment["WAYLAND_DISPLAY"] = "";
            using var p = Process.Start(info)!;
            // Both streams are drained before the wait. A child that fills an unread pipe stops,
            // and the wait would then time out.
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(30_000))
            {
                p.Kill(true);
                Assert.Fail("the launch did not end");
            }
            var all = output.Result + error.Result;
            // The output is passed as the failure message, so a wrong exit code shows its cause.
            Assert.True(p.ExitCode == 3, all);
            Assert.Contains("needs a graphical display", all);
            Assert.DoesNotContain("Unhandled exception", all);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
