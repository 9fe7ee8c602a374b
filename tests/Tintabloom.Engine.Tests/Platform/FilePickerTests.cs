/*
 * Runs the file picker with its two desktop routes replaced: the portal gets a bus address that
 * leads nowhere, and zenity becomes a shell script in a temporary folder. FakeZenity writes that
 * script with a chosen output and exit code, and the script also saves its arguments, so a test
 * can check both the outcome and the command line. The replaced settings are static, so the
 * constructor sets them and Dispose puts them back.
 */
using Tintabloom.Engine.Platform;

namespace Tintabloom.Engine.Tests.Platform;

/// <summary>The file dialog through zenity when no portal answers: a stand-in zenity plays the desktop.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
[Collection(PersistentDataCollection.NAME)]
public sealed class FilePickerTests : IDisposable
{
    private readonly string bin = Directory.CreateTempSubdirectory("tb-fake-zenity-").FullName;

    public FilePickerTests()
    {
        Log.ToConsole = false;
        DesktopPortal.BusAddress = "unix:path=/nonexistent/tintabloom-bus";
        // Only the stand-in is used, so a real zenity of the machine is never started.
        FilePicker.FindZenity = () => File.Exists(Path.Combine(bin, "zenity")) ? Path.Combine(bin, "zenity") : null;
    }

    private void FakeZenity(string output, int exitCode)
    {
        var script = Path.Combine(bin, "zenity");
        // The script saves one argument per line to args, then passes output to the shell's printf
        // as the format, so the two characters \n in the first test row become a real newline.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{bin}/args'\nprintf '{output}'\nexit {exitCode}\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    [Theory]
    [InlineData("/home/someone/cat picture.png\\n", 0, FilePickOutcome.Chosen, "/home/someone/cat picture.png")]
    [InlineData("", 1, FilePickOutcome.Cancelled, null)]
    [InlineData("", 255, FilePickOutcome.Unavailable, null)]
    [InlineData("", 0, FilePickOutcome.Unavailable, null)]
    public async Task Zenity_answers_by_its_exit_code_and_output(string output, int exitCode, FilePickOutcome outcome, string? chosen)
    {
        FakeZenity(output, exitCode);
        var pick = await FilePicker.AsyncPick("Import a picture", "Pictures", ["*.png", "*.svg"], CancellationToken.None);
        // Exit code 0 alone is not a choice: with no path printed the pick is Unavailable, as with
        // 255, while code 1 means Cancelled.
        Assert.Equal(new FilePick(outcome, chosen), pick);
        var args = File.ReadAllLines(Path.Combine(bin, "args"));
        // The patterns are passed again in upper case, so *.png also offers files ending in .PNG.
        Assert.Equal(["--file-selection", "--title=Import a picture", "--file-filter=Pictures | *.png *.svg *.PNG *.SVG"], args);
    }

    [Fact]
    public async Task With_no_desktop_dialog_at_all_the_caller_asks_its_own_way()
    {
        // No script was written here, so FindZenity returns null and the portal cannot be reached
        // either.
        Assert.Equal(FilePick.Unavailable, await FilePicker.AsyncPick("Import a picture", "Pictures", ["*.png"], CancellationToken.None));
    }

    public void Dispose()
    {
        FilePicker.FindZenity = () => ProcessLauncher.Find("zenity");
        DesktopPortal.BusAddress = null;
        Log.ToConsole = true;
        try { Directory.Delete(bin, true); } catch (IOException) { }
    }
}
