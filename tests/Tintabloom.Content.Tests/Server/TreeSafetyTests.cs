/*
 * Tampers with a freshly built content tree on disk, starts a server over it and checks the
 * answers to requests. The constructor builds a tree in a temporary directory of its own for each
 * test, so damage never carries over. The damage comes after the build, which means that what the
 * build recorded still describes the good bytes. RestoringKeeper plays the part of a repairer that
 * the server calls when a file fails its check.
 */
using System.Net;
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Server;
using Tintabloom.Content.Tests.Fixtures;

namespace Tintabloom.Content.Tests.Server;

/// <summary>A served tree never leads outside its root and never hands out a file that no longer matches its build.</summary>
public sealed class TreeSafetyTests : IDisposable
{
    /// <summary>
    /// Holds the served root and, in the link test, a sibling directory outside it.
    /// </summary>
    private readonly TempDir dir = new();
    private readonly string root;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public TreeSafetyTests()
    {
        root = dir.Sub("content");
        // The argument is evaluated first, so the pictures are already under root when Build runs
        // over it.
        CatalogueBuilder.Build(FakePictures.WriteSet(root, 8), root, BuiltTree.Today, BuiltTree.Options);
    }

    public void Dispose()
    {
        http.Dispose();
        dir.Dispose();
    }

    [Fact]
    public async Task A_linked_directory_that_leads_out_of_the_root_is_refused_and_one_that_stays_inside_is_served()
    {
        // A sibling of "content", so it shares the temporary parent but lies outside the served
        // root.
        var outside = dir.Sub("outside");
        File.WriteAllText(Path.Combine(outside, "hostname"), "SECRET");
        // Two links lead out, one to the file system root and one to the sibling, and the third
        // points back into the tree.
        Directory.CreateSymbolicLink(Path.Combine(root, "pictures", "rootlink"), "/");
        Directory.CreateSymbolicLink(Path.Combine(root, "pictures", "outlink"), outside);
        Directory.CreateSymbolicLink(Path.Combine(root, "pictures", "alias"), Path.Combine(root, "pictures", "1"));
        await using var server = await ContentServer.StartAsync(root);

        foreach (var target in new[] { "/pictures/rootlink/etc/hostname", "/pictures/rootlink/etc/passwd", "/pictures/outlink/hostname" })
        {
            var (status, body) = await RawHttp.GetAsync(server.Port, target);
            Assert.True(status == 404, $"{target}: {status}");
            Assert.DoesNotContain("SECRET", body);
            // A passwd file normally holds an entry starting with "root:", so this catches its
            // content leaking into the body even beside a 404.
            Assert.DoesNotContain("root:", body);
        }
        // Shows that the target decides and not the link itself: alias resolves to pictures/1,
        // which is inside the root.
        using var inside = await http.GetAsync(server.UrlOf("/pictures/alias/thumb.png"));
        Assert.Equal(HttpStatusCode.OK, inside.StatusCode);
    }

    [Theory]
    [InlineData(ContentPaths.CATEGORY_LIST, "truncate")]
    [InlineData("/pictures/3/piece.json.gz", "garbage")]
    [InlineData("/pictures/2/thumb.png", "same-size")]
    public async Task A_file_that_no_longer_matches_its_build_is_not_served(string url, string damage)
    {
        var file = ContentPaths.ToFile(root, url)!;
        var good = File.ReadAllBytes(file);
        // Three kinds of damage: too short, wholly different bytes, and the same length with one
        // byte changed. The last cannot be found by comparing sizes; inverting all bits guarantees
        // that the middle byte differs, for example index 4 of a 9-byte file.
        File.WriteAllBytes(file, damage switch
        {
            "truncate" => good[..(good.Length / 2)],
            "garbage" => "not gzip at all"u8.ToArray(),
            _ => good.Select((b, i) => i == good.Length / 2 ? (byte)~b : b).ToArray(),
        });
        await using var server = await ContentServer.StartAsync(root);
        using var response = await http.GetAsync(server.UrlOf(url));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);

        // Put back, the same file is served again.
        File.WriteAllBytes(file, good);
        // The same server instance is asked again, so a refusal must not be remembered once the
        // file is good.
        using var again = await http.GetAsync(server.UrlOf(url));
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(good, await again.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_keeper_mends_a_damaged_file_before_it_is_served()
    {
        var file = ContentPaths.ToFile(root, "/pictures/4/piece.json.gz")!;
        var good = File.ReadAllBytes(file);
        // Damaged before the server starts, so the first request is the one that meets the broken
        // file.
        File.WriteAllBytes(file, good[..10]);
        var keeper = new RestoringKeeper(file, good);
        await using var server = await ContentServer.StartAsync(root, 0, null, new ContentServerOptions { Keeper = keeper });
        using var response = await http.GetAsync(server.UrlOf("/pictures/4/piece.json.gz"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(good, await response.Content.ReadAsByteArrayAsync());
        // Exactly one repair for one request, and the keeper is given the URL path, not the path
        // on disk.
        Assert.Equal(new[] { "/pictures/4/piece.json.gz" }, keeper.Repaired);
    }

    /// <summary>
    /// Puts known good bytes back on request and records which URLs it was asked to mend.
    /// </summary>
    private sealed class RestoringKeeper(string file, byte[] good) : IContentKeeper
    {
        public List<string> Repaired { get; } = new();

        /// <summary>
        /// Reports success without touching the file, so the damage is left for RepairAsync to
        /// handle.
        /// </summary>
        public Task<bool> PrepareAsync(string url, CancellationToken ct) => Task.FromResult(true);

        /// <summary>
        /// The bytes are written before the finished task is returned, so the file is whole by the
        /// time the caller sees true. It writes the one file it was built with, whatever URL comes
        /// in.
        /// </summary>
        public Task<bool> RepairAsync(string url, CancellationToken ct)
        {
            Repaired.Add(url);
            File.WriteAllBytes(file, good);
            return Task.FromResult(true);
        }
    }
}
