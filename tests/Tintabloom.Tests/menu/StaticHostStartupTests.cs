/*
 * Builds a small content tree on disk, serves it with a real nginx process and lets the game start
 * against it, open picture 42 and fill a region. BuildTree runs before the server starts on its
 * root, and UseServer then points ContentConfig.BaseUrl at that server, so the catalogue and
 * picture files travel over HTTP. A separate theory checks addresses that UseServer refuses, with
 * no server running.
 */
using Tintabloom.Coloring;
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Compile;
using Tintabloom.Data;
using Tintabloom.Engine.Hosting;
using Tintabloom.Menu;
using Tintabloom.Tests.Coloring.ColoringScreen;

namespace Tintabloom.Tests.Menu;

/// <summary>The game against a built tree behind a standard web server, the way many players are served.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class StaticHostStartupTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>
{
    private sealed class MenuStandIn : Engine.Core.Screen { }

    /// <summary>A static tree as build-content writes it: the catalogue's documents around two compiled pictures.</summary>
    private static string BuildTree()
    {
        var root = Directory.CreateTempSubdirectory("tb-static-").FullName;
        // Pairs of picture id and version: 41 is version 1 and 42 is version 2, the one that also
        // carries an origin image.
        var pictures = new[] { (41, 1), (42, 2) }.Select(p =>
        {
            var r = FixturePictures.Write(root, p.Item1, p.Item2);
            File.Copy(Path.Combine(root, "pictures", r.itemID.ToString(), "image.png"), Path.Combine(root, "pictures", r.itemID.ToString(), "thumb.png"));
            // The [1..] cuts the leading slash from a URL, so "/pictures/42/map.png" becomes
            // "pictures/42/map.png", a path relative to root like ThumbFile.
            return new CompiledPicture
            {
                Id = r.itemID, Key = $"fixture-{r.itemID}", Title = r.title!, Category = "animals", Version = r.version,
                RegionCount = 4, ColorCount = 4, PieceFile = r.pieceUrl![1..], MapFile = r.mapUrl![1..], ImageFile = r.imageUrl![1..],
                OriginFile = r.version == 2 ? r.originUrl![1..] : null, ThumbFile = $"pictures/{r.itemID}/thumb.png",
            };
        }).ToList();
        CatalogueBuilder.Build(pictures, root, DateOnly.FromDateTime(DateTime.Now),
            new CatalogueOptions { SongSeconds = 1, AudioFormat = AudioFormat.Wav });
        return root;
    }

    [Fact]
    public void The_game_starts_and_a_picture_opens_and_fills_from_a_tree_behind_nginx()
    {
        if (NginxHost.Find() is null) Assert.Fail("nginx is not installed: .ci/run installs the Debian package nginx");
        var root = BuildTree();
        try
        {
            using var nginx = NginxHost.Start(root);
            using var s = new ColoringSession(fixture);
            var host = new HeadlessHost(540, 960);
            host.Screens.Register(0, () => new MenuStandIn());
            host.Screens.Register(1, () => new GameController());
            // The start-up the game runs for --server URL.
            host.Screens.Show(() => new StartupScreen((_, _) => Task.FromResult(Program.UseServer(nginx.BaseUrl)), 42));

            GameController? game = null;
            // Assigns game as a side effect, so game is set whenever this returns true. The
            // curtain and dialog conditions matter for the tap below, which has to reach the
            // picture.
            bool Ready() => (game = host.Screens.Current as GameController) is { gamePlaying: true, currentSelectedColor: not null } g
                && !g.curtain.IsBlocking && !Tintabloom.Shell.DialogManager.IsDialogVisible();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (!Ready() && sw.Elapsed.TotalSeconds < 20) { host.Step(); Thread.Sleep(1); }
            Assert.True(Ready(), "the picture did not open from nginx");
            Assert.Equal(nginx.BaseUrl, ContentConfig.BaseUrl);
            Assert.Equal(42, GlobalGameState.pickedItem!.itemID);

            var (x, y) = FixturePictures.CentreOf(10);
            // Turns a pixel of the 2048 square map into layer coordinates with the origin at the
            // centre and y reversed: pixel (1024, 1024) gives (0.25, -0.25). The quarter keeps the
            // point off the pixel's edge.
            host.Tap(game!.hintLayer.LocalToScreen(new System.Numerics.Vector2(x - 1024 + 0.25f, 1024 - y - 0.25f)));
            host.Step(3);
            Assert.NotEqual(0, game.originMaskTexture!.GetPixel(x, y).a);

            var served = nginx.Served();
            Assert.Contains(served, r => r.StartsWith("GET /catalogue/categories.json", StringComparison.Ordinal));
            foreach (var file in new[] { "piece.json.gz", "map.png", "image.png", "origin.png" })
                Assert.Contains(served, r => r.StartsWith($"GET /pictures/42/{file}", StringComparison.Ordinal));
            host.Shutdown();
        }
        finally
        {
            // The session and nginx are disposed when the try block ends, before this runs, so the
            // tree goes after the server that uses it. An IOException here leaves the folder
            // behind without failing the test.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("ftp://example.org")]
    [InlineData("127.0.0.1:8080")]
    [InlineData("file:///etc")]
    public void A_server_address_that_is_not_http_is_refused_with_a_message(string address)
    {
        Assert.Contains("is not an http or https address", Program.UseServer(address));
    }
}
