/*
 * Runs ContentLibrary end to end: a test opens it on a temporary folder with a FakeSupply, starts
 * its HTTP server and asks for files while pictures are still being compiled. The supply's HoldId
 * or StepId stops the work at a known picture and Release lets it go on, so a test can look at the
 * half-built state first and at the finished tree after WhenComplete. The order and number of
 * compiles are read from the supply's Compiles list, which gains an id after the hold or the
 * stepping has ended. Requests made during a hold are kept as tasks when their answer depends on
 * the release.
 */
using System.Net;
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Embedded;
using Tintabloom.Content.Tests.Fixtures;

namespace Tintabloom.Content.Tests.Embedded;

public sealed class ContentLibraryTests : IDisposable
{
    /// <summary>
    /// A fixed day keeps the catalogue independent of the date on which the tests run.
    /// </summary>
    private static readonly DateOnly day = new(2024, 3, 15);
    private readonly TempDir dir = new();
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>
    /// One-second WAV songs keep the build short, and a fixed format lets the song test check for
    /// WAV data.
    /// </summary>
    private static EmbeddedContentOptions Options => new()
    {
        Today = () => day,
        Catalogue = new CatalogueOptions { SongSeconds = 1, AudioFormat = AudioFormat.Wav },
    };

    /// <summary>
    /// Libraries and servers are local to the test methods and already disposed here, so the folder
    /// can go last.
    /// </summary>
    public void Dispose()
    {
        http.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Maps a URL path to its file in the published tree under the temporary folder, to compare
    /// disk content with what was served.
    /// </summary>
    private string FileOf(string url) => ContentPaths.ToFile(EmbeddedContent.RootOf(dir.Path), url)!;

    [Fact]
    public async Task A_first_run_serves_the_catalogue_at_once_and_compiles_an_asked_picture_ahead_of_the_queue()
    {
        // The newest picture comes first in the catalogue's order; holding it keeps the build from finishing early.
        var supply = new FakeSupply { HoldId = 12 };
        // Picture 12 occupies one compile until the release, so the request for picture 2 needs
        // the second slot to be answered meanwhile.
        using var library = await ContentLibrary.OpenAsync(dir.Path, supply, Options with { MaxCompiles = 2 });
        await using var server = await library.ServeAsync();
        Assert.False(library.IsComplete);

        using var categories = await http.GetAsync(server.UrlOf(ContentPaths.CATEGORY_LIST));
        Assert.Equal(HttpStatusCode.OK, categories.StatusCode);
        const int asked = 2;
        using var piece = await http.GetAsync(server.UrlOf($"/pictures/{asked}/piece.json.gz"));
        Assert.Equal(HttpStatusCode.OK, piece.StatusCode);
        Assert.Equal(File.ReadAllBytes(FileOf($"/pictures/{asked}/piece.json.gz")), await piece.Content.ReadAsByteArrayAsync());
        // Picture 12 is still held, so the answer above came before the build could finish. The
        // hold gives up by itself after 20 seconds, and the checks up to the release have to fit
        // in that time.
        Assert.False(library.IsComplete);
        // A pack banner asked for before the full catalogue is painted on demand from the pack's first pictures,
        // which are compiled for it, and is the banner the full catalogue writes.
        var banner = ContentPaths.PackBanner(0);
        byte[] earlyBanner;
        using (var early = await http.GetAsync(server.UrlOf(banner)))
        {
            Assert.Equal(HttpStatusCode.OK, early.StatusCode);
            earlyBanner = await early.Content.ReadAsByteArrayAsync();
        }
        Assert.False(library.IsComplete);
        // Picture 1 was not requested by any URL; its compile comes from painting the banner.
        Assert.Contains(1, supply.Compiles);
        supply.Release.Set();

        await library.WhenComplete.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Null(library.Error);
        // The first count shows that no picture was left out, the second that none was compiled
        // twice, although pictures 1 and 2 were asked for out of turn.
        Assert.Equal(supply.Entries().Count, supply.Compiles.Distinct().Count());
        Assert.Equal(supply.Compiles.Count, supply.Compiles.Distinct().Count());
        Assert.Equal(new LibraryProgress(12, 12, true), library.Progress);
        // The full catalogue carries the compiled records (region counts now known) and checksums of every file.
        using var manifest = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(library.Root, ContentPaths.MANIFEST_FILE)));
        Assert.Equal("s1", manifest.RootElement.GetProperty("SourceStamp").GetString());
        Assert.All(manifest.RootElement.GetProperty("Pictures").EnumerateArray(), p => Assert.True(p.GetProperty("RegionCount").GetInt32() > 0));
        var files = new Tintabloom.Content.Tree.TreeIntegrity(library.Root).Table;
        Assert.Contains($"/pictures/{asked}/thumb.png", files.Keys);
        Assert.Contains(ContentPaths.CATEGORY_LIST, files.Keys);
        using (var late = await http.GetAsync(server.UrlOf(banner)))
        {
            Assert.Equal(HttpStatusCode.OK, late.StatusCode);
            Assert.Equal(earlyBanner, await late.Content.ReadAsByteArrayAsync());
        }

        // Closes the library before the same folder is opened again. The using declaration
        // disposes it once more at the end of the method, so a second Dispose has to be harmless.
        library.Dispose();
        using var again = await ContentLibrary.OpenAsync(dir.Path, supply, Options);
        Assert.True(again.IsComplete);
        // Still 12 compiles: reopening a finished tree with the same source stamp reuses its
        // files.
        Assert.Equal(12, supply.Compiles.Count);
    }

    [Fact]
    public async Task By_default_one_picture_compiles_at_a_time_and_an_asked_one_is_next()
    {
        // With the default options picture 12 blocks the single compile, so the request for
        // picture 2 has to queue.
        var supply = new FakeSupply { HoldId = 12 };
        using var library = await ContentLibrary.OpenAsync(dir.Path, supply, Options);
        await using var server = await library.ServeAsync();
        while (supply.Held == 0) await Task.Delay(5);
        // Not awaited here, because the answer cannot come until the release below.
        var open = http.GetAsync(server.UrlOf("/pictures/2/piece.json.gz"));
        while (library.Waiting == 0) await Task.Delay(5);
        // Leaves time for a wrongly started second compile to show up. Picture 12 is recorded
        // after its hold, so an empty list means that nothing has finished.
        await Task.Delay(200);
        Assert.Empty(supply.Compiles);
        supply.Release.Set();

        Assert.Equal(HttpStatusCode.OK, (await open).StatusCode);
        await library.WhenComplete.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(new[] { 12, 2 }, supply.Compiles.Take(2));
        Assert.Equal(1, supply.MostAtOnce);
    }

    [Fact]
    public async Task A_background_compile_steps_aside_for_an_asked_picture_and_is_done_once_after_it()
    {
        // StepId makes picture 12 loop over CompileYield.Checkpoint until the release, which gives
        // the library points at which to interrupt it.
        var supply = new FakeSupply { StepId = 12 };
        using var library = await ContentLibrary.OpenAsync(dir.Path, supply, Options);
        await using var server = await library.ServeAsync();
        while (supply.Stepping == 0) await Task.Delay(5);

        // Release is not set yet, so this answer can come only if picture 12 gives way. The time
        // limit turns a compile that does not yield into a failure instead of a hang.
        var open = await http.GetAsync(server.UrlOf("/pictures/2/piece.json.gz")).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(HttpStatusCode.OK, open.StatusCode);
        Assert.Equal(new[] { 2 }, supply.Compiles);
        supply.Release.Set();
        await library.WhenComplete.WaitAsync(TimeSpan.FromSeconds(30));
        // Picture 12 starts again after picture 2 and is recorded once, since the interrupted
        // attempt ended before it reached the list.
        Assert.Equal(new[] { 2, 12 }, supply.Compiles.Take(2));
        Assert.Single(supply.Compiles, 12);
        // The supply counts calls that are inside Compile, so 1 means that the interrupted call
        // had left before picture 2 entered; running picture 2 nested in the checkpoint would give
        // 2.
        Assert.Equal(1, supply.MostAtOnce);
        Assert.True(File.Exists(FileOf("/pictures/12/piece.json.gz")));
    }

    [Fact]
    public async Task A_background_compile_asked_for_while_it_runs_goes_on_instead_of_stepping_aside()
    {
        // The menu asks for the first picture's thumbnail while the background already compiles it, then for others.
        var supply = new FakeSupply { StepId = 12 };
        using var library = await ContentLibrary.OpenAsync(dir.Path, supply, Options);
        await using var server = await library.ServeAsync();
        while (supply.Stepping == 0) await Task.Delay(5);
        var first = http.GetAsync(server.UrlOf("/pictures/12/thumb.png"));
        // Gives the request time to attach to the running compile of picture 12 before a competing
        // request arrives.
        await Task.Delay(200);
        var other = http.GetAsync(server.UrlOf("/pictures/2/thumb.png"));
        while (library.Waiting == 0) await Task.Delay(5);
        await Task.Delay(200);
        // An interrupted compile would begin again and raise this counter to 2, so 1 shows that
        // picture 12 kept running.
        Assert.Equal(1, supply.Stepping);
        supply.Release.Set();

        Assert.Equal(HttpStatusCode.OK, (await first).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await other).StatusCode);
        Assert.Equal(new[] { 12, 2 }, supply.Compiles.Take(2));
        Assert.Equal(1, supply.Stepping);
    }

    [Fact]
    public async Task A_picture_being_opened_is_compiled_before_thumbnails_asked_earlier()
    {
        // Picture 3 holds the single compile while the other requests line up behind it.
        var supply = new FakeSupply(8) { HoldId = 3 };
        // Without background workers the compile list holds requested pictures alone, so its order
        // reflects the priority of the requests.
        using var library = await ContentLibrary.OpenAsync(dir.Path, supply, Options with { BackgroundWorkers = 0 });
        await using var server = await library.ServeAsync();
        var held = http.GetAsync(server.UrlOf("/pictures/3/thumb.png"));
        while (supply.Held == 0) await Task.Delay(5);
        // ToList sends both requests now; the lazy Select would otherwise wait until the loop at
        // the end. The piece request follows once both are queued, so it is certainly the latest.
        var thumbs = new[] { 4, 5 }.Select(id => http.GetAsync(server.UrlOf($"/pictures/{id}/thumb.png"))).ToList();
        while (library.Waiting < 2) await Task.Delay(5);
        var open = http.GetAsync(server.UrlOf("/pictures/6/piece.json.gz"));
        while (library.Waiting < 3) await Task.Delay(5);
        supply.Release.Set();
        foreach (var r in thumbs.Append(open).Append(held)) Assert.Equal(HttpStatusCode.OK, (await r).StatusCode);
        Assert.Equal(new[] { 3, 6 }, supply.Compiles.Take(2));
        // Sorted before comparing, because the order between two thumbnails is left open.
        Assert.Equal(new[] { 4, 5 }, supply.Compiles.Skip(2).Order());
    }

    [Fact]
    public async Task Damaged_files_of_a_current_tree_are_found_at_start_and_rebuilt_and_never_served_damaged()
    {
        var supply = new FakeSupply(8);
        // The library is disposed at the end of this statement, so the files are damaged while
        // nothing has the tree open.
        using (var build = await ContentLibrary.OpenAsync(dir.Path, supply, Options))
            await build.WhenComplete.WaitAsync(TimeSpan.FromSeconds(30));
        var goodCategories = File.ReadAllBytes(FileOf(ContentPaths.CATEGORY_LIST));
        var goodPiece = File.ReadAllBytes(FileOf("/pictures/3/piece.json.gz"));
        var goodThumb = File.ReadAllBytes(FileOf("/pictures/6/thumb.png"));
        // Three kinds of damage: a list cut to half its length, a piece replaced by 17 bytes of
        // text, and a thumbnail with one changed byte.
        File.WriteAllBytes(FileOf(ContentPaths.CATEGORY_LIST), goodCategories[..(goodCategories.Length / 2)]);
        File.WriteAllBytes(FileOf("/pictures/3/piece.json.gz"), "garbage, not gzip"u8.ToArray());
        var bent = goodThumb.ToArray();
        // XOR with 0xFF is sure to change the byte and keeps the length, so a comparison of sizes
        // cannot reveal this damage; the contents must be checked.
        bent[bent.Length / 2] ^= 0xFF;
        File.WriteAllBytes(FileOf("/pictures/6/thumb.png"), bent);
        var compilesBefore = supply.Compiles.Count;

        using var library = await ContentLibrary.OpenAsync(dir.Path, supply, Options);
        // Damage does not make the tree incomplete: the library opens at once and the repair is
        // awaited separately through WhenVerified.
        Assert.True(library.IsComplete);
        Assert.True(library.SizeCheckTime < TimeSpan.FromMilliseconds(200), $"size check took {library.SizeCheckTime}");
        // The start check mends them on its own, before anything asks for them.
        await library.WhenVerified.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(goodCategories, File.ReadAllBytes(FileOf(ContentPaths.CATEGORY_LIST)));
        Assert.Equal(goodPiece, File.ReadAllBytes(FileOf("/pictures/3/piece.json.gz")));
        Assert.Equal(goodThumb, File.ReadAllBytes(FileOf("/pictures/6/thumb.png")));
        await using var server = await library.ServeAsync();
        foreach (var (url, good) in new[] { (ContentPaths.CATEGORY_LIST, goodCategories), ("/pictures/3/piece.json.gz", goodPiece), ("/pictures/6/thumb.png", goodThumb) })
        {
            using var response = await http.GetAsync(server.UrlOf(url));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal(good, await response.Content.ReadAsByteArrayAsync());
        }
        // The two damaged pictures are compiled again and no others; the category list is restored
        // without a compile.
        Assert.Equal(new[] { 3, 6 }, supply.Compiles.Skip(compilesBefore).Order());
        Assert.Superset(new HashSet<string> { ContentPaths.CATEGORY_LIST, "/pictures/3/piece.json.gz", "/pictures/6/thumb.png" }, library.Repairs.ToHashSet());
    }

    [Fact]
    public async Task Songs_listed_by_a_first_run_are_served_before_the_full_build_and_are_the_files_it_publishes()
    {
        var supply = new FakeSupply { HoldId = 12 };
        using var library = await ContentLibrary.OpenAsync(dir.Path, supply, Options);
        await using var server = await library.ServeAsync();
        // The music list is readable right after opening, while picture 12 still keeps the build
        // unfinished.
        var list = CatalogueJson.Parse<Tintabloom.Content.Catalogue.Documents.MusicItemDataList>(File.ReadAllBytes(FileOf(ContentPaths.MUSIC_LIST)));
        var songs = list.dataList.Where(m => m.url is not null).Select(m => m.url!).ToList();
        Assert.NotEmpty(songs);

        var early = new Dictionary<string, byte[]>();
        foreach (var url in songs)
        {
            using var response = await http.GetAsync(server.UrlOf(url));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            early[url] = await response.Content.ReadAsByteArrayAsync();
            Assert.True(Tintabloom.Content.Music.WavFile.LooksLikeWav(early[url]), $"{url} is no WAV file");
        }
        Assert.False(library.IsComplete);
        // A song name that is not in the list gives 404 even during the build, when listed songs
        // are already available.
        using (var unknown = await http.GetAsync(server.UrlOf("/music/no_such_song.wav")))
            Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);

        supply.Release.Set();
        await library.WhenComplete.WaitAsync(TimeSpan.FromSeconds(30));
        var table = new Tintabloom.Content.Tree.TreeIntegrity(library.Root).Table;
        foreach (var url in songs)
        {
            Assert.Contains(url, table.Keys);
            using var response = await http.GetAsync(server.UrlOf(url));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            // The bytes served early must equal the published ones, so the full build may not
            // replace a song with a different encoding of it.
            Assert.Equal(early[url], await response.Content.ReadAsByteArrayAsync());
        }
    }
}
