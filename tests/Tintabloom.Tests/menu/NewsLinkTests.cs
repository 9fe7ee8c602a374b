using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Platform;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Menu;

[Collection(PersistentDataCollection.NAME)]
public sealed class NewsLinkTests(MenuFixture fixture) : IClassFixture<MenuFixture>, IDisposable
{
    private readonly IProcessLauncher old = UrlOpener.Launcher;
    private readonly bool oldTools = Clipboard.UseSystemTools;

    // The opener starts, then gives up when there is no browser: only watching it tells.
    private sealed class Launcher(bool opens) : IProcessLauncher
    {
        public readonly List<string> opened = new();

        public bool Launch(string program, params string[] arguments)
        {
            opened.AddRange(arguments);
            return true;
        }

        public Task<bool> LaunchWatchedAsync(string program, TimeSpan watch, params string[] arguments)
        {
            opened.AddRange(arguments);
            return Task.FromResult(opens);
        }
    }

    public void Dispose()
    {
        UrlOpener.Launcher = old;
        Clipboard.UseSystemTools = oldTools;
    }

    [Theory]
    // Documents carry addresses on the content server: they open there, whatever its port.
    [InlineData("/about.html", "/about.html", true)]
    [InlineData("/about.html#music", "/about.html#music", true)]
    [InlineData("https://example.org/news", "https://example.org/news", true)]
    // Nothing that is not a web page, nor a path that leaves the content server.
    [InlineData("file:///etc/passwd", null, true)]
    [InlineData("//elsewhere.example/x", null, true)]
    [InlineData("", null, true)]
    // No browser took it: the player hears of it and has the address to paste.
    [InlineData("/credits.html", "/credits.html", false)]
    public void A_news_button_opens_its_address_on_the_content_server_or_says_it_could_not(string address, string? expected, bool browserStarts)
    {
        Clipboard.UseSystemTools = false;
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        Assert.True(s.StepUntil(() => menu.newsTab!.entries.Count > 0));
        var launcher = new Launcher(browserStarts);
        UrlOpener.Launcher = launcher;
        GlobalData.newsDataList!.dataList[0].url = address;

        menu.OnNewsButtonOpenClicked(menu.newsTab!.entries[0]);
        s.Host.Step(2);

        var want = expected == null ? null : expected.StartsWith('/') ? ContentConfig.BaseUrl + expected : expected;
        Assert.Equal(want == null ? [] : [want], launcher.opened);
        string[] toasts = DialogManager.instance!.Toasts.Select(t => t.lbTitle.Value).ToArray();
        if (want == null) Assert.Contains(GlobalConstant.ERROR_OPEN_LINK, toasts);
        else if (browserStarts) Assert.DoesNotContain(toasts, t => t == GlobalConstant.ERROR_OPEN_LINK || t == GlobalConstant.ERROR_OPEN_LINK_COPIED);
        else
        {
            Assert.Contains(GlobalConstant.ERROR_OPEN_LINK_COPIED, toasts);
            Assert.Equal(want, Clipboard.GetText());
        }
    }
}
