/*
 * Checks what registering a URL scheme writes to disk and which command it launches. The test
 * points XDG_DATA_HOME at a temporary directory, registers with a Recorder in place of a real
 * launcher, then reads the desktop entry and the recorded calls. The variable belongs to the whole
 * process, so the finally block puts the old value back before it deletes the directory.
 */
using Tintabloom.Engine.Platform;

namespace Tintabloom.Tests.Menu;

[Collection(PersistentDataCollection.NAME)]
public sealed class UrlSchemeRegistrationTests
{
    private sealed class Recorder : IProcessLauncher
    {
        public readonly List<string> calls = new();

        public bool Launch(string program, params string[] arguments)
        {
            calls.Add(program + " " + string.Join(" ", arguments));
            return true;
        }
    }

    [Fact]
    public void Registering_writes_a_desktop_entry_for_the_scheme_in_the_users_applications_folder()
    {
        var home = Directory.CreateTempSubdirectory("tb-xdg-").FullName;
        var previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
        try
        {
            var launcher = new Recorder();
            var path = UrlSchemeRegistration.Register("tintabloom", "Tintabloom", ["/opt/tinta bloom/Tintabloom", "--data-dir", "/data/50% \"mine\" $HOME"], launcher);
            Assert.Equal(Path.Combine(home, "applications", "tintabloom-url-handler.desktop"), path);
            var lines = File.ReadAllLines(path);
            Assert.Equal("[Desktop Entry]", lines[0]);
            Assert.Contains("MimeType=x-scheme-handler/tintabloom;", lines);
            // In the file a percent sign is doubled, and a quote or dollar gets two backslashes:
            // one escapes it inside the quoted argument, and the entry's own string escaping
            // doubles that one.
            Assert.Contains("Exec=\"/opt/tinta bloom/Tintabloom\" \"--data-dir\" \"/data/50%% \\\\\"mine\\\\\" \\\\$HOME\" %u", lines);
            if (ProcessLauncher.Find("xdg-mime") != null) Assert.Contains("xdg-mime default tintabloom-url-handler.desktop x-scheme-handler/tintabloom", launcher.calls);
            Assert.Throws<ArgumentException>(() => UrlSchemeRegistration.QuoteExecArgument("a\nb"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous);
            Directory.Delete(home, true);
        }
    }
}
