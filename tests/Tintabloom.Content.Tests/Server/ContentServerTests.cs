/*
 * Tests the HTTP server over real local connections. The class shares one BuiltTree, while xUnit
 * creates a new instance for each test, so InitializeAsync starts a fresh server on that tree and
 * DisposeAsync stops it. Ordinary requests go through HttpClient; targets that it would normalise
 * are sent by RawHttp. Files that tests add to the shared tree stay there for later tests.
 */
using System.Net;
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Server;
using Tintabloom.Content.Tests.Fixtures;

namespace Tintabloom.Content.Tests.Server;

public sealed class ContentServerTests : IClassFixture<BuiltTree>, IAsyncLifetime
{
    private readonly BuiltTree tree;
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test method runs.
    /// </summary>
    private RunningContentServer server = null!;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public ContentServerTests(BuiltTree tree) => this.tree = tree;

    public async Task InitializeAsync() => server = await ContentServer.StartAsync(tree.Root);

    public async Task DisposeAsync()
    {
        // The client goes first, so its idle connections are closed before the server stops.
        http.Dispose();
        await server.DisposeAsync();
    }

    [Fact]
    public async Task Serves_every_document_with_its_content_type_and_exact_bytes()
    {
        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl);
        Assert.True(server.Port > 0);
        var seen = new HashSet<string>();
        foreach (var url in tree.Result.Documents)
        {
            using var response = await http.GetAsync(server.UrlOf(url));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            var type = response.Content.Headers.ContentType!.MediaType!;
            // The expected type depends on the extension alone. An extension missing here fails
            // the test, so a new kind of file in the tree needs a line of its own.
            var expected = Path.GetExtension(url) switch
            {
                ".json" => "application/json",
                ".png" => "image/png",
                ".gz" => "application/gzip",
                ".mp3" => "audio/mpeg",
                ".wav" => "audio/wav",
                ".html" => "text/html",
                var other => throw new Xunit.Sdk.XunitException($"unexpected file type {other} in the tree"),
            };
            Assert.Equal(expected, type);
            seen.Add(expected);
            // Gzip files are delivered as files. A Content-Encoding header would invite clients to
            // unpack them on the way.
            Assert.Empty(response.Content.Headers.ContentEncoding);
            var body = await response.Content.ReadAsByteArrayAsync();
            Assert.Equal(File.ReadAllBytes(tree.FileOf(url)), body);
            // 1F 8B is the gzip signature, so the body is still compressed.
            if (expected == "application/gzip") Assert.Equal(new byte[] { 0x1F, 0x8B }, body[..2]);
        }
        // Guards against a tree that lacks a kind of document. Audio is not required, because the
        // song format depends on the machine.
        Assert.Superset(new HashSet<string> { "application/json", "image/png", "application/gzip", "text/html" }, seen);
    }

    [Fact]
    public async Task Serves_jpeg_with_its_type()
    {
        // The server is already running when this file is written, so it has to be found at
        // request time. It is not among the tree's documents, which leaves the test above
        // unaffected.
        var jpg = Path.Combine(tree.Root, "pictures", "1", "photo.jpg");
        File.WriteAllBytes(jpg, new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3 });
        using var response = await http.GetAsync(server.UrlOf("/pictures/1/photo.jpg"));
        Assert.Equal("image/jpeg", response.Content.Headers.ContentType!.MediaType);
    }

    /// <summary>
    /// Covers plain and escaped dot segments, escaped separators, backslashes, double escaping, a
    /// doubled slash, a dot file, folders and absolute paths. Several of them would lead to an
    /// existing catalogue file if normalised, and must still give 404.
    /// </summary>
    [Theory]
    [InlineData("/../outside-secret.txt")]
    [InlineData("/catalogue/../catalogue/categories.json")]
    [InlineData("/catalogue/./categories.json")]
    [InlineData("/%2e%2e/outside-secret.txt")]
    [InlineData("/%2E%2E/outside-secret.txt")]
    [InlineData("/catalogue%2fcategories.json")]
    [InlineData("/catalogue%2Fcategories.json")]
    [InlineData("/catalogue%5ccategories.json")]
    [InlineData("/catalogue\\categories.json")]
    [InlineData("/..\\outside-secret.txt")]
    [InlineData("/%252e%252e/outside-secret.txt")]
    [InlineData("//catalogue/categories.json")]
    [InlineData("/.catalogue-build.json")]
    [InlineData("/catalogue/")]
    [InlineData("/")]
    [InlineData("/C:/Windows/win.ini")]
    [InlineData("/etc/passwd")]
    public async Task Paths_outside_the_tree_or_in_disguise_are_not_found(string target)
    {
        // Places a real file beside the tree's root, so a target that climbs out would have
        // something to return.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(tree.Root)!, "outside-secret.txt"), "SECRET");
        var (status, response) = await RawHttp.GetAsync(server.Port, target);
        Assert.Equal(404, status);
        Assert.DoesNotContain("SECRET", response);
        Assert.DoesNotContain("dataList", response);
    }

    /// <summary>
    /// {0} becomes the server's port, which is not known until the test runs, while attribute
    /// arguments must be constants.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:{0}/catalogue/categories.json")]
    [InlineData("/catalogue/categories.json%00.png")]
    public async Task Absolute_form_and_nul_targets_are_refused(string target)
    {
        // Kestrel answers some of these with 400 before the handler sees them; either way nothing is served.
        var (status, response) = await RawHttp.GetAsync(server.Port, string.Format(System.Globalization.CultureInfo.InvariantCulture, target, server.Port));
        Assert.True(status is 404 or 400, $"status {status}");
        Assert.DoesNotContain("dataList", response);
    }

    [Fact]
    public async Task The_plain_path_of_the_same_document_is_served()
    {
        // The counterpart to the refusals: the same raw client gets the document by its plain
        // path, and the query string plays no part in finding it.
        var (status, response) = await RawHttp.GetAsync(server.Port, "/catalogue/categories.json?v=2");
        Assert.Equal(200, status);
        Assert.Contains("dataList", response);
    }

    [Fact]
    public async Task Head_gives_the_headers_and_other_methods_are_refused()
    {
        using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, server.UrlOf(ContentPaths.CATEGORY_LIST)));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // HEAD must announce the file's full length although the body is empty.
        Assert.Equal(new FileInfo(tree.FileOf(ContentPaths.CATEGORY_LIST)).Length, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
        using var post = await http.PostAsync(server.UrlOf(ContentPaths.CATEGORY_LIST), new StringContent("x"));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
    }

    [Fact]
    public async Task Two_servers_get_their_own_ports_and_a_stopped_one_refuses_connections()
    {
        // Both servers run on the same root at once, so they cannot share a port.
        var second = await ContentServer.StartAsync(tree.Root);
        Assert.NotEqual(server.Port, second.Port);
        using (var ok = await http.GetAsync(second.UrlOf(ContentPaths.DAILY))) Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        await second.StopAsync();
        // Stopping must close the listening port: the client gets a connection failure, not an
        // HTTP status.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(second.UrlOf(ContentPaths.DAILY)));
    }

    [Fact]
    public async Task A_missing_root_is_refused_at_start()
    {
        // The error comes from StartAsync itself, before any request is made.
        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => ContentServer.StartAsync(Path.Combine(tree.Root, "no-such-dir")));
    }
}
