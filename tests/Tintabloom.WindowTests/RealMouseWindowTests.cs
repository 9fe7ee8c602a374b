/*
 * Clicks a button in a real window with the system pointer, driven by xdotool, and checks that the
 * scene counts one click. One test lets frames run during the whole click; the other lets the
 * window go idle first and delivers the press just before a single frame. In both, the scene needs
 * a few frames before the button's rectangle is read, because the pointer is aimed at its centre.
 */
using System.Diagnostics;
using Tintabloom.Engine.Dev;
using Tintabloom.Engine.Hosting;

namespace Tintabloom.WindowTests;

[Collection("window")]
public sealed class RealMouseWindowTests
{
    private static string Run(string file, string args)
    {
        var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    [Fact]
    public void A_mouse_click_from_the_window_system_is_touch_zero_and_clicks_the_button()
    {
        Display.Require();
        Assert.True(File.Exists("/usr/bin/xdotool"), "this test drives the real pointer with xdotool (apt-get install xdotool)");
        using var host = new RaylibHost();
        var scene = new UiScene();
        host.Screens.Show(() => scene);
        host.Frames(5);
        string window = Run("xdotool", $"search --all --pid {Environment.ProcessId} --name Tintabloom").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(window), "the window was not found by xdotool");
        var at = scene.ClickButton.ScreenRect.Center;

        // Press and release 0.15 s apart while this thread keeps running frames.
        var click = Process.Start(new ProcessStartInfo("bash", $"-c \"xdotool mousemove --window {window} {(int)at.X} {(int)at.Y} mousedown 1; sleep 0.15; xdotool mouseup 1\"") { RedirectStandardError = true })!;
        // The click runs in a background process because frames must go on during its sleep. The
        // loop ends once that process has exited and a click is counted, or after 8 s, when the
        // assertion below reports the failure.
        var until = Stopwatch.StartNew();
        while ((!click.HasExited || scene.Clicks == 0) && until.Elapsed < TimeSpan.FromSeconds(8)) host.Frame();
        host.Frames(3);
        Assert.Equal(1, scene.Clicks);
    }

    private static void StepFor(RaylibHost host, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) host.Step();
    }

    [Fact]
    public void A_press_that_arrives_while_the_last_frame_before_idle_is_drawn_still_clicks()
    {
        Display.Require();
        Assert.True(File.Exists("/usr/bin/xdotool"), "this test drives the real pointer with xdotool (apt-get install xdotool)");
        using var host = new RaylibHost();
        host.Idle.IdleAfterSeconds = 0.2;
        host.Idle.HeartbeatSeconds = 30;
        var scene = new UiScene();
        host.Screens.Show(() => scene);
        host.Frames(5);
        string window = Run("xdotool", $"search --all --pid {Environment.ProcessId} --name Tintabloom").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(window), "the window was not found by xdotool");
        var at = scene.ClickButton.ScreenRect.Center;
        Run("xdotool", $"mousemove --window {window} {(int)at.X} {(int)at.Y}");
        // One second is five times the idle delay of 0.2 s, so the window has settled before the
        // press.
        StepFor(host, 1.0);
        Assert.True(host.IsIdle, "the window did not go idle");

        // The press reaches the window while a frame is drawn: only that frame's closing event poll reads it.
        Run("xdotool", $"mousedown --window {window} 1");
        // Gives the press time to reach the window's queue before the frame below polls it.
        Thread.Sleep(50);
        host.Frame();
        // Steps on with the button still held, so that press and release are seen in different
        // frames.
        StepFor(host, 0.2);
        Run("xdotool", $"mouseup --window {window} 1");
        StepFor(host, 0.5);
        Assert.Equal(1, scene.Clicks);
    }
}
