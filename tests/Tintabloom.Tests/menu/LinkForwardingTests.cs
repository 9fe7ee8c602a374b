/*
 * Tests that a data directory has one running game and that later launches pass their message to
 * it over a socket. The test process itself takes the lock through SingleInstance and listens,
 * while Launch starts the real program as the second instance and returns its exit code and
 * output. Messages arrive outside the frame loop, so counters and lists are guarded, and the
 * session is stepped until a posted link has been handled.
 */
using System.Diagnostics;
using Tintabloom.Engine.Platform;

namespace Tintabloom.Tests.Menu;

/// <summary>One game per data directory: a real second launch hands its link to the running one and ends.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class LinkForwardingTests(MenuContent content) : IClassFixture<MenuContent>
{
    private static (int code, string output) Launch(params string[] args)
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Tintabloom")) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        // An empty DISPLAY leaves the child no X display to open a window on.
        info.Environment["DISPLAY"] = "";
        using var p = Process.Start(info)!;
        // Both streams are read from the start, before the wait. A child that fills a pipe nobody
        // reads would block and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(true);
            Assert.Fail("the second launch did not end");
        }
        return (p.ExitCode, output.Result + error.Result);
    }

    [Fact]
    public void A_second_launch_forwards_its_link_to_the_running_game_which_claims_it()
    {
        using var s = new MenuPartsSession(content);
        using var running = SingleInstance.TryAcquire(s.DataDir)!;
        int raised = 0;
        running.Listen(line => Tintabloom.Shell.DesktopLinks.Route(line, () => Interlocked.Increment(ref raised), s.Links.Post));
        Assert.Null(SingleInstance.TryAcquire(s.DataDir));

        var (code, output) = Launch("--data-dir", s.DataDir, "tintabloom://spring?id=7");
        Assert.True(code == 0, output);
        Assert.Contains("handed to the running game", output);
        Assert.True(s.StepUntil(() => s.Links.handledCount == 1));
        Assert.Equal([1, 2], s.BonusIds());
        Assert.Equal("7", File.ReadAllText(s.PathOf("cache_link_id")));

        // Without a link the second launch brings the running window forward, and nothing is taken for a link.
        (code, output) = Launch("--data-dir", s.DataDir);
        Assert.Equal(0, code);
        Assert.Contains("already running", output);
        Assert.Contains("brought to the front", output);
        // Each launch asks for the window once: the one with the link and the one without make 2.
        // The number of handled links must stay at 1.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref raised) == 2, 5000), $"the window was asked forward {raised} times");
        s.Host.StepSeconds(0.5);
        Assert.Equal(1, s.Links.handledCount);
    }

    [Fact]
    public void The_lock_is_free_again_once_the_running_game_ends_and_a_stale_socket_is_replaced()
    {
        var dir = Directory.CreateTempSubdirectory("tb-lock-").FullName;
        try
        {
            var first = SingleInstance.TryAcquire(dir)!;
            first.Listen(_ => { });
            first.Dispose();
            // Puts an ordinary file where the socket goes, as a leftover that the next Listen has
            // to replace.
            File.WriteAllText(Path.Combine(dir, SingleInstance.SOCKET_FILE), "left over");
            using var second = SingleInstance.TryAcquire(dir);
            Assert.NotNull(second);
            var got = new List<string>();
            second!.Listen(m => { lock (got) got.Add(m); });
            // The line break in the message must arrive as a space, so that one message stays one
            // line and is received as one entry.
            Assert.True(SingleInstance.Forward(dir, "tintabloom://a?id=1\nsecond line", TimeSpan.FromSeconds(5)));
            Assert.True(SpinWait.SpinUntil(() => { lock (got) return got.Count == 1; }, 5000));
            Assert.Equal("tintabloom://a?id=1 second line", got[0]);
            // One character over the limit is refused with false instead of being cut short.
            Assert.False(SingleInstance.Forward(dir, new string('x', SingleInstance.MAX_MESSAGE_BYTES + 1), TimeSpan.FromSeconds(1)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_data_directory_too_deep_for_a_socket_path_uses_a_short_one()
    {
        // A Unix socket path holds only about a hundred bytes, and this directory name alone has
        // 120 characters. The short path must be the same on each call, or a second launch would
        // not find the first.
        var deep = Path.Combine(Path.GetTempPath(), new string('d', 120));
        var path = SingleInstance.SocketPathOf(deep);
        Assert.True(path.Length < 100);
        Assert.Equal(path, SingleInstance.SocketPathOf(deep));
        Assert.Equal(Path.Combine("/tmp/tb", SingleInstance.SOCKET_FILE), SingleInstance.SocketPathOf("/tmp/tb"));
    }
}
