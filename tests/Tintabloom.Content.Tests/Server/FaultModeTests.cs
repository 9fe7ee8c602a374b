/*
 * Runs a content server over HTTP with faults switched on and checks what a client sees: an error
 * status, a broken connection, half a body or a late answer. xUnit makes a new instance of the
 * class for each test, so InitializeAsync starts a fresh server every time, while the built tree
 * is shared through the class fixture and is only read here. Faults are set on the running server
 * through its Faults member or handed to StartAsync, and a path prefix picks the requests they
 * hit. The parsing tests at the end work on rule text alone and send no request.
 */
using System.Diagnostics;
using System.Net;
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Server;
using Tintabloom.Content.Tests.Fixtures;

namespace Tintabloom.Content.Tests.Server;

public sealed class FaultModeTests : IClassFixture<BuiltTree>, IAsyncLifetime
{
    private readonly BuiltTree tree;
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test method runs, so tests may use
    /// it without a null check.
    /// </summary>
    private RunningContentServer server = null!;
    /// <summary>
    /// The timeout must stay well above the two-second delay used below, or the held answer would
    /// be given up too early.
    /// </summary>
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public FaultModeTests(BuiltTree tree) => this.tree = tree;

    public async Task InitializeAsync() => server = await ContentServer.StartAsync(tree.Root);

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Single throws when the id is missing or occurs twice. PieceFile has no leading slash, so one
    /// is added to make a URL path.
    /// </summary>
    private string Piece(int id) => "/" + tree.Pictures.Single(p => p.Id == id).PieceFile;

    [Fact]
    public async Task Error_fault_answers_500_only_under_its_prefix_and_can_be_switched_off()
    {
        // Piece 17 ends in the same digit as piece 7, but its path does not start with
        // /pictures/7/, so it must get through.
        server.Faults.Set(FaultOptions.AlwaysError("/pictures/7/"));
        using (var failed = await http.GetAsync(server.UrlOf(Piece(7)))) Assert.Equal(HttpStatusCode.InternalServerError, failed.StatusCode);
        using (var other = await http.GetAsync(server.UrlOf(Piece(17)))) Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        using (var doc = await http.GetAsync(server.UrlOf(ContentPaths.CATEGORY_LIST))) Assert.Equal(HttpStatusCode.OK, doc.StatusCode);
        // Clear names the fault by the same prefix it was set with.
        server.Faults.Clear("/pictures/7/");
        using var back = await http.GetAsync(server.UrlOf(Piece(7)));
        Assert.Equal(HttpStatusCode.OK, back.StatusCode);
    }

    [Fact]
    public async Task Drop_fault_is_a_network_error()
    {
        server.Faults.Set(FaultOptions.AlwaysDrop("/catalogue/"));
        // A dropped connection yields no status code at all, so HttpClient throws instead of
        // returning a response.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(server.UrlOf(ContentPaths.CATEGORY_LIST)));
        server.Faults.ClearAll();
        using var ok = await http.GetAsync(server.UrlOf(ContentPaths.CATEGORY_LIST));
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
    }

    [Fact]
    public async Task Truncate_fault_delivers_the_first_half_as_a_complete_answer()
    {
        server.Faults.Set(FaultOptions.AlwaysTruncate("/pictures/"));
        var file = File.ReadAllBytes(tree.FileOf(Piece(3)));
        using var response = await http.GetAsync(server.UrlOf(Piece(3)));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var body = await response.Content.ReadAsByteArrayAsync();
        // Integer division rounds down, so a 101-byte file would give 50 bytes. GetAsync has
        // already buffered the body without throwing, which shows that the length the server
        // announced fits the short body and not the whole file.
        Assert.Equal(file.Length / 2, body.Length);
        Assert.Equal(file[..body.Length], body);
    }

    [Fact]
    public async Task Delay_fault_holds_the_answer_and_a_short_timeout_gives_up()
    {
        // A held answer can never come before the delay, and an answer that was not held has all of it to spare:
        // the bounds stay true on a machine busy enough to slow every request down many times.
        var delay = TimeSpan.FromSeconds(2);
        server.Faults.Set(FaultOptions.AlwaysDelay(delay, "/music/"));
        var watch = Stopwatch.StartNew();
        using (var slow = await http.GetAsync(server.UrlOf(ContentPaths.MUSIC_LIST))) Assert.Equal(HttpStatusCode.OK, slow.StatusCode);
        Assert.True(watch.Elapsed >= delay, $"answered after {watch.ElapsedMilliseconds} ms");

        // HttpClient reports its own timeout as a TaskCanceledException. At 100 ms it gives up
        // long before the two-second hold can end.
        using var impatient = new HttpClient { Timeout = TimeSpan.FromMilliseconds(100) };
        await Assert.ThrowsAnyAsync<TaskCanceledException>(() => impatient.GetAsync(server.UrlOf(ContentPaths.MUSIC_LIST)));

        // Restarted so that the time spent on the two held requests does not count against the
        // free one.
        watch.Restart();
        using (var fast = await http.GetAsync(server.UrlOf(ContentPaths.NEWS))) Assert.Equal(HttpStatusCode.OK, fast.StatusCode);
        Assert.True(watch.Elapsed < delay, $"a path without the fault was held {watch.ElapsedMilliseconds} ms");
    }

    [Fact]
    public async Task Rated_faults_are_mixed_and_repeat_with_the_same_seed()
    {
        // Sends 40 requests strictly one after another, because the outcomes can only be compared
        // if the random draws happen in the same order. The result has one character per request,
        // such as "E..E", with E for a 500.
        async Task<string> Run(RunningContentServer s)
        {
            var outcome = new System.Text.StringBuilder();
            for (var i = 0; i < 40; i++)
            {
                using var r = await http.GetAsync(s.UrlOf(ContentPaths.DAILY));
                outcome.Append((int)r.StatusCode == 500 ? 'E' : '.');
            }
            return outcome.ToString();
        }
        // Both servers get the same options object, yet each must start its own sequence from the
        // seed: if the second went on where the first stopped, the strings would differ. The fixed
        // seed also makes the two Contains checks below repeatable.
        var faults = new FaultOptions { ErrorRate = 0.5, Seed = 42 };
        await using var a = await ContentServer.StartAsync(tree.Root, 0, faults);
        await using var b = await ContentServer.StartAsync(tree.Root, 0, faults);
        var first = await Run(a);
        Assert.Contains('E', first);
        Assert.Contains('.', first);
        Assert.Equal(first, await Run(b));
    }

    [Fact]
    public async Task The_longest_prefix_decides()
    {
        server.Faults.Set(FaultOptions.AlwaysError("/pictures/"));
        // This rule carries no rates, so it does nothing except exempt piece 7 from the shorter
        // rule. Piece 8 matches only /pictures/ and still fails.
        server.Faults.Set(new FaultOptions { PathPrefix = "/pictures/7/" });
        using (var spared = await http.GetAsync(server.UrlOf(Piece(7)))) Assert.Equal(HttpStatusCode.OK, spared.StatusCode);
        using var failed = await http.GetAsync(server.UrlOf(Piece(8)));
        Assert.Equal(HttpStatusCode.InternalServerError, failed.StatusCode);
    }

    /// <summary>
    /// The expected numbers stand in the order delay, error, truncate, drop, whatever the order in
    /// the rule. A rate that is not named stays 0 and the prefix falls back to "/". The rows also
    /// show that spaces around a part are ignored and that 500 is another key for the error rate.
    /// </summary>
    [Theory]
    [InlineData("error=1", 0, 1, 0, 0, "/")]
    [InlineData("prefix=/pictures/7/,drop=0.25,seed=9", 0, 0, 0, 0.25, "/pictures/7/")]
    [InlineData(" delay=0.5 , delayms=750 , truncate=0.1 ", 0.5, 0, 0.1, 0, "/")]
    [InlineData("500=0.3", 0, 0.3, 0, 0, "/")]
    public void Fault_rules_parse(string rules, double delay, double error, double truncate, double drop, string prefix)
    {
        var f = FaultOptions.Parse(rules);
        Assert.Equal((delay, error, truncate, drop, prefix), (f.DelayRate, f.ErrorRate, f.TruncateRate, f.DropRate, f.PathPrefix));
    }

    /// <summary>
    /// The rows cover a rate above 1, one below 0, a key without a value, an unknown key, a prefix
    /// without its leading slash, and values that are not whole numbers where one is needed.
    /// </summary>
    [Theory]
    [InlineData("error=2")]
    [InlineData("error=-0.1")]
    [InlineData("error")]
    [InlineData("explode=1")]
    [InlineData("prefix=pictures")]
    [InlineData("delayms=soon")]
    [InlineData("seed=1.5")]
    public void Bad_fault_rules_are_refused_with_a_message(string rules)
    {
        var e = Assert.Throws<FormatException>(() => FaultOptions.Parse(rules));
        // The message must name the offending key: "error=2" gives "error", and a rule without an
        // equals sign is looked for whole.
        Assert.Contains(rules.Split('=')[0], e.Message);
    }
}
