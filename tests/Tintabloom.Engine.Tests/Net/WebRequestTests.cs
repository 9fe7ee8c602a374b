/*
 * Pins down what WebRequest reports for each way a request can end. HTTP error statuses and failed
 * transfers come back as results with separate flags, while cancellation by the caller throws.
 * Most cases talk to a RawHttpServer created for each test; file addresses use a temporary
 * directory that Dispose deletes. One test awaits on a PumpContext to check which thread the code
 * resumes on.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tintabloom.Engine.Net;
using WebRequest = Tintabloom.Engine.Net.WebRequest;

namespace Tintabloom.Engine.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    private readonly RawHttpServer server = new();
    private readonly string dir = Directory.CreateTempSubdirectory("tb-web-").FullName;

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public async Task Ok_response_gives_text_and_bytes()
    {
        // The umlaut takes two bytes in UTF-8, so a wrong decoding would show in the text and in
        // the byte comparison below.
        server.Respond("/doc", 200, "{\"a\":\"häh\"}");
        var r = await WebRequest.GetText(server.Url("/doc"));
        Assert.False(r.isNetworkError);
        Assert.False(r.isHttpError);
        Assert.Equal(200, r.responseCode);
        Assert.Null(r.error);
        Assert.Equal("{\"a\":\"häh\"}", r.text);
        Assert.Equal(Encoding.UTF8.GetBytes(r.text), r.data);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public async Task Error_status_is_an_http_error_that_keeps_the_body(int status)
    {
        server.Respond("/x", status, "nope");
        var r = await WebRequest.GetText(server.Url("/x"));
        Assert.True(r.isHttpError);
        Assert.False(r.isNetworkError);
        Assert.Equal(status, r.responseCode);
        // The error text has to name the status code, while the body stays readable in text.
        Assert.Contains(status.ToString(), r.error);
        Assert.Equal("nope", r.text);
    }

    [Theory]
    [InlineData("drop")]
    [InlineData("truncated")]
    [InlineData("refused")]
    [InlineData("malformed")]
    [InlineData("scheme")]
    public async Task Failed_transfer_is_a_network_error_not_an_exception(string kind)
    {
        // Both routes are registered for every case; the last three kinds never reach this server.
        server.Drop("/drop").Truncate("/truncated", 5000, 100);
        var url = kind switch
        {
            "drop" => server.Url("/drop"),
            "truncated" => server.Url("/truncated"),
            "refused" => $"http://127.0.0.1:{ClosedPort()}/x",
            "malformed" => "http//nothing here",
            _ => "ftp://127.0.0.1/x",
        };
        var r = await WebRequest.GetBytes(url);
        Assert.True(r.isNetworkError);
        Assert.False(r.isHttpError);
        Assert.False(string.IsNullOrEmpty(r.error));
        // Even the truncated case, where 100 bytes did arrive, must not hand out partial data.
        Assert.Empty(r.data);
    }

    [Fact]
    public async Task Silent_server_times_out_as_a_network_error()
    {
        server.Stall("/slow");
        var started = DateTime.UtcNow;
        var r = await WebRequest.GetText(server.Url("/slow"), timeout: TimeSpan.FromMilliseconds(300));
        Assert.True(r.isNetworkError);
        Assert.Contains("timed out", r.error);
        // The lower bound sits a little under the 300 ms timeout to allow for clock and timer
        // granularity; the upper one shows that the timeout passed in was used.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.25, 5);
    }

    [Fact]
    public async Task Caller_cancellation_throws_instead_of_reporting_an_error()
    {
        server.Stall("/slow");
        // Cancels after 200 ms, while the stalled route is still silent. ThrowsAnyAsync also
        // accepts subclasses such as TaskCanceledException.
        using var cts = new CancellationTokenSource(200);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => WebRequest.GetText(server.Url("/slow"), cts.Token));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Body_over_the_cap_is_refused(bool declaresLength)
    {
        // When no length is declared, the client can't refuse from the headers and has to notice
        // the excess while reading. With a cap of 4096, 10,000 bytes fail and 1000 pass either
        // way.
        server.Respond("/big", 200, new byte[10_000], sendLength: declaresLength);
        server.Respond("/fits", 200, new byte[1000], sendLength: declaresLength);
        var big = await WebRequest.GetBytes(server.Url("/big"), maxBytes: 4096);
        var fits = await WebRequest.GetBytes(server.Url("/fits"), maxBytes: 4096);
        Assert.True(big.isNetworkError);
        Assert.Contains("larger than 4096", big.error);
        Assert.Empty(big.data);
        Assert.True(fits.isSuccess);
        Assert.Equal(1000, fits.data.Length);
    }

    [Fact]
    public async Task File_urls_read_from_disk_with_the_same_rules()
    {
        // The space becomes %20 in the address, so the read succeeds only if the path is unescaped
        // again.
        var path = Path.Combine(dir, "song one.txt");
        File.WriteAllText(path, "local text");
        var url = new Uri(path).AbsoluteUri;
        var ok = await WebRequest.GetText(url);
        var missing = await WebRequest.GetText(new Uri(Path.Combine(dir, "nothing.txt")).AbsoluteUri);
        // The file holds 10 bytes, so a cap of 4 must refuse it just as for a download.
        var capped = await WebRequest.GetBytes(url, maxBytes: 4);
        Assert.True(ok.isSuccess);
        Assert.Equal("local text", ok.text);
        Assert.True(missing.isNetworkError);
        Assert.True(capped.isNetworkError);
    }

    [Fact]
    public async Task Awaiting_from_the_main_thread_resumes_there()
    {
        server.Respond("/doc", 200, "x");
        using var main = new PumpContext();
        // The thread is noted before and after the await; both must be the pump's, which shows
        // that the continuation was posted back to the captured context.
        var (before, after) = await main.Run(async () =>
        {
            var t0 = Environment.CurrentManagedThreadId;
            var r = await WebRequest.GetText(server.Url("/doc"));
            Assert.True(r.isSuccess);
            return (t0, Environment.CurrentManagedThreadId);
        });
        Assert.Equal(main.ThreadId, before);
        Assert.Equal(main.ThreadId, after);
    }

    private static int ClosedPort()
    {
        // Binds a port the system picks and releases it again, so that connecting there is refused
        // as long as nothing else takes it in the meantime.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
