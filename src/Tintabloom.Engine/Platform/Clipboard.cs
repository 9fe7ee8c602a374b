using Raylib_cs;

namespace Tintabloom.Engine.Platform;

/// <summary>
/// The clipboard: the window's clipboard when a window is open; otherwise the text is kept in the process and,
/// when <see cref="UseSystemTools"/> is on and xclip or xsel is installed, handed to the desktop as well.
/// </summary>
public static class Clipboard
{
    private static string fallback = "";

    /// <summary>Whether the windowless path may hand text to xclip or xsel; tests switch it off.</summary>
    public static bool UseSystemTools { get; set; } = true;

    /// <summary>Puts text on the clipboard (main thread).</summary>
    public static void SetText(string text)
    {
        text ??= "";
        fallback = text;
        if (WindowOpen())
        {
            Raylib.SetClipboardText(text);
            return;
        }
        if (UseSystemTools && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) HandToDesktop(text);
    }

    /// <summary>The clipboard's text: the window's when a window is open, else the text set last in this process.</summary>
    public static string GetText()
    {
        if (WindowOpen()) return Raylib.GetClipboardText_() ?? "";
        return fallback;
    }

    private static bool WindowOpen()
    {
        try
        {
            return Raylib.IsWindowReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // xclip and xsel stay alive to serve the selection, so they are fed and never waited for.
    private static void HandToDesktop(string text)
    {
        string program;
        string[] args;
        if (ProcessLauncher.Find("xclip") is { } xclip) (program, args) = (xclip, ["-selection", "clipboard"]);
        else if (ProcessLauncher.Find("xsel") is { } xsel) (program, args) = (xsel, ["--clipboard", "--input"]);
        else return;
        var info = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardInput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            var p = System.Diagnostics.Process.Start(info);
            if (p == null) return;
            _ = Task.Run(() =>
            {
                using (p)
                {
                    try
                    {
                        p.StandardInput.Write(text);
                        p.StandardInput.Close();
                    }
                    catch (IOException e)
                    {
                        Log.Warn($"clipboard: {Path.GetFileName(program)} did not take the text: {e.Message}");
                    }
                }
            });
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"clipboard: could not start {Path.GetFileName(program)}: {e.Message}");
        }
    }
}
