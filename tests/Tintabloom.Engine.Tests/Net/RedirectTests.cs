/*
 * Checks how WebRequest follows redirects, using a local server whose routes point at each other
 * or at addresses that must not be followed. Failures are expected as results with isNetworkError
 * set, not as exceptions.
 */
using System.Diagnostics;
using WebRequest = Tintabloom.Engine.Net.WebRequest;

namespace Tintabloom.Engine.Tests.Net;

public sealed class RedirectTests : IDisposable
{
    private readonly RawHttpServer server = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// A null scheme marks an address that is itself broken, by an unclosed bracket or a port above
    /// 65535; for those only the failure is checked, not its wording.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", "file")]
    [InlineData("ftp://127.0.0.1/x", "ftp")]
    [InlineData("javascript:alert(1)", "javascript")]
    [InlineData("http://[::1", null)]
    [InlineData("http://999.999.999.999:99999/x", null)]
    public async Task A_redirect_anywhere_but_http_is_a_failed_request(string location, string? refusedScheme)
    {
        server.Redirect("/piece", location);
        var r = await WebRequest.GetBytes(server.Url("/piece"));
        Assert.True(r.isNetworkError, r.error);
        Assert.Empty(r.data);
        Assert.NotNull(r.error);
        // Another scheme is refused before any request is made to it (the error says so), not left to the client.
        if (refusedScheme != null) Assert.Contains($"redirect to a {refusedScheme} address refused", r.error);
    }

    [Fact]
    public async Task Redirects_to_http_are_followed_relative_and_absolute()
    {
        server.Respond("/final", 200, "here");
        // Two hops: /a gives a relative location with 302, /b an absolute one with 301.
        server.Redirect("/a", "/b");
        server.Redirect("/b", server.Url("/final"), 301);
        var r = await WebRequest.GetText(server.Url("/a"));
        Assert.True(r.isSuccess, r.error);
        Assert.Equal("here", r.text);
    }

    [Fact]
    public async Task A_redirect_loop_stops_after_a_few_hops()
    {
        server.Redirect("/loop", "/loop");
        var watch = Stopwatch.StartNew();
        var r = await WebRequest.GetBytes(server.Url("/loop"));
        Assert.True(r.isNetworkError);
        Assert.Contains("redirects", r.error);
        // A generous bound that tells a hop limit from a request that ran into a long timeout.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5));
    }

    [Fact]
    public async Task Exactly_the_allowed_number_of_hops_still_arrives()
    {
        server.Respond("/end", 200, "ok");
        // Builds a chain with exactly MAX_REDIRECTS redirects. If the limit were 3, it would be
        // /h0 to /h1 to /h2 to /end.
        for (int i = 0; i < WebRequest.MAX_REDIRECTS; i++) server.Redirect($"/h{i}", i + 1 < WebRequest.MAX_REDIRECTS ? $"/h{i + 1}" : "/end");
        var r = await WebRequest.GetText(server.Url("/h0"));
        Assert.True(r.isSuccess, r.error);
    }
}
