/*
 * Checks which addresses UrlOpener passes on to a program and which it turns away. A
 * RecordingLauncher takes the place of the static launcher for the length of a test, so nothing is
 * opened and the exact program and arguments can be compared.
 */
using Tintabloom.Engine.Platform;

namespace Tintabloom.Engine.Tests.Platform;

[Collection(PersistentDataCollection.NAME)]
public sealed class UrlOpenerTests : IDisposable
{
    private readonly IProcessLauncher old = UrlOpener.Launcher;
    private readonly RecordingLauncher launcher = new();

    public UrlOpenerTests() => UrlOpener.Launcher = launcher;

    public void Dispose() => UrlOpener.Launcher = old;

    [Theory]
    [InlineData("https://example.org/contact?a=1&b=2", "https://example.org/contact?a=1&b=2")]
    [InlineData("http://example.org/a b;$(rm -rf ~)", "http://example.org/a%20b;$(rm%20-rf%20~)")]
    [InlineData("  HTTPS://Example.org  ", "https://example.org/")]
    public void Http_addresses_go_to_the_opener_as_one_argument(string url, string expected)
    {
        Assert.True(UrlOpener.Open(url));
        var (program, args) = Assert.Single(launcher.Launches);
        Assert.Equal("xdg-open", program);
        // The address arrives normalised: outer spaces trimmed, scheme and host in lower case,
        // inner spaces as %20. Characters such as ; and $ stay, since the address is one argument
        // and not part of a shell line.
        Assert.Equal([expected], args);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("ftp://example.org/x")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_else_is_refused_and_nothing_starts(string? url)
    {
        var lines = new List<string>();
        void Collect(string l) => lines.Add(l);
        // The log event is static, so the handler is removed in the finally block even when the
        // assertion fails.
        Engine.Log.Written += Collect;
        try
        {
            Assert.False(UrlOpener.Open(url));
        }
        finally
        {
            Engine.Log.Written -= Collect;
        }
        Assert.Empty(launcher.Launches);
        // A refusal must leave a trace in the log besides returning false.
        Assert.Contains(lines, l => l.Contains("refused"));
    }
}
