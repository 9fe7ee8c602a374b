/*
 * Sends real Escape taps to an open window through xdotool and checks that each tap counts exactly
 * once, in the counter that matches its Control state. The host runs its frames on the test's own
 * thread, so nothing is polled while xdotool runs; the tap waits in the event queue until the next
 * frame. Each key is tried with the window drawing steadily and with it idle.
 */
using System.Diagnostics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Input;

namespace Tintabloom.WindowTests;

[Collection("window")]
public sealed class RealKeyboardWindowTests
{
    /// <summary>
    /// Keeps Control presses apart, so a lost modifier shows up as a press in the wrong counter.
    /// </summary>
    private sealed class EscapeCounter : Screen
    {
        public int Presses, WithControl;

        protected override void Update()
        {
            if (!Input.GetKeyDown(Key.Escape)) return;
            if (Input.Control) WithControl++;
            else Presses++;
        }
    }

    private static string Run(string file, string args)
    {
        var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    private static void StepFor(RaylibHost host, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) host.Step();
    }

    // xdotool's "key" sends the press and the release at once, as a quick tap during a long frame arrives: both
    // land in one event poll, so the key's state never shows it down.
    [Theory]
    [InlineData("Escape", true)]
    [InlineData("Escape", false)]
    [InlineData("ctrl+Escape", true)]
    [InlineData("ctrl+Escape", false)]
    public void A_key_pressed_and_released_between_two_frames_is_still_a_press(string keys, bool idle)
    {
        Display.Require();
        Assert.True(File.Exists("/usr/bin/xdotool"), "this test drives the real keyboard with xdotool (apt-get install xdotool)");
        using var host = new RaylibHost();
        host.Idle.IdleAfterSeconds = 0.2;
        // Far longer than the half second waited after the key, so a heartbeat cannot be what
        // wakes the idle window.
        host.Idle.HeartbeatSeconds = 30;
        var screen = new EscapeCounter();
        host.Screens.Show(() => screen);
        host.Frames(5);
        // With --all a window must match both the process id and the name; the first line of the
        // result is used.
        string window = Run("xdotool", $"search --all --pid {Environment.ProcessId} --name Tintabloom").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(window), "the window was not found by xdotool");
        if (idle)
        {
            StepFor(host, 1.0);
            Assert.True(host.IsIdle, "the window did not go idle");
        }

        Run("xdotool", $"key --window {window} {keys}");
        if (idle) StepFor(host, 0.5);
        else host.Frames(10);

        bool control = keys.StartsWith("ctrl+", StringComparison.Ordinal);
        Assert.Equal((control ? 0 : 1, control ? 1 : 0), (screen.Presses, screen.WithControl));
    }
}
