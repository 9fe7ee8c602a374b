using Tintabloom.Engine.Graphics;

namespace Tintabloom.WindowTests;

/// <summary>Helpers for tests that open a real window (CI provides DISPLAY through a virtual screen).</summary>
public static class Display
{
    /// <summary>Fails with a clear message when no display is available.</summary>
    public static void Require()
    {
        var d = Environment.GetEnvironmentVariable("DISPLAY");
        Assert.False(string.IsNullOrEmpty(d), "window tests need a display: run them under Xvfb with DISPLAY set");
    }

    /// <summary>A fresh path for a screenshot outside the repository.</summary>
    public static string ShotPath(string name) => Path.Combine(Path.GetTempPath(), "tintabloom-window-tests", $"{name}-{Environment.ProcessId}.png");

    /// <summary>Reads a PNG and returns a getter of the colour at window pixel (x, y), y down.</summary>
    public static Func<int, int, Color32> Load(string path)
    {
        var t = Texture2D.Decode(File.ReadAllBytes(path));
        return (x, y) => t.GetPixel(x, t.Height - 1 - y);
    }

    /// <summary>Asserts a colour is within <paramref name="tolerance"/> per channel of an expected one.</summary>
    public static void Near(Color expected, Color32 actual, int tolerance = 12, string where = "")
    {
        var e = expected.ToColor32();
        bool ok = Math.Abs(e.r - actual.r) <= tolerance && Math.Abs(e.g - actual.g) <= tolerance && Math.Abs(e.b - actual.b) <= tolerance;
        Assert.True(ok, $"{where}: expected about {e}, got {actual}");
    }
}
