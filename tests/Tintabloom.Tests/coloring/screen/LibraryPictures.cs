/*
 * Compiles a few real library pictures into a temporary tree and serves them over HTTP for tests
 * that need dense regions. The constructor does all the work: it picks the manifest entries,
 * compiles them, turns each result into a game record and then starts the server on the finished
 * tree. Tests read the records and region counts and point the content address at the server;
 * Dispose takes it all down.
 */
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Compile;
using Tintabloom.Content.Server;
using Tintabloom.Data;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

/// <summary>The densest pictures of the real library, compiled by the picture compiler and served by the content server.</summary>
public sealed class LibraryPictures : IDisposable
{
    /// <summary>Library ids of the pictures with the most regions (tiling patterns of 600 and more).</summary>
    public static readonly int[] DENSEST = [291, 14, 289];

    public LibraryPictures()
    {
        Root = Directory.CreateTempSubdirectory("tb-library-").FullName;
        string sources = PictureManifest.FindSourcesRoot() ?? throw new DirectoryNotFoundException("content/sources was not found");
        var entries = PictureManifest.Read(sources).Where(e => DENSEST.Contains(e.Id)).ToList();
        var checks = ContentPipeline.Checks();
        // Entries compile in parallel and unordered, so Records need not follow the order of
        // DENSEST; look pictures up by id.
        var compiled = entries.AsParallel().Select(e => ContentPipeline.CompileEntry(e, sources, Root, checks)).ToList();
        foreach (var (picture, _, error) in compiled)
        {
            Assert.True(picture != null, error);
            Records.Add(new GameData
            {
                itemID = picture!.Id,
                title = picture.Title,
                version = picture.Version == 2 ? 2 : 1,
                itemKind = GameData.ITEM_KIND_FREE_MEDIUM,
                pieceUrl = ContentPaths.ToUrl(picture.PieceFile),
                mapUrl = ContentPaths.ToUrl(picture.MapFile),
                imageUrl = ContentPaths.ToUrl(picture.ImageFile),
                thumbUrl = ContentPaths.ToUrl(picture.ThumbFile),
                originUrl = picture.Version == 2 && picture.OriginFile != null ? ContentPaths.ToUrl(picture.OriginFile) : "",
            });
            RegionCounts[picture.Id] = picture.RegionCount;
        }
        Server = ContentServer.StartAsync(Root).GetAwaiter().GetResult();
    }

    public string Root { get; }

    public List<GameData> Records { get; } = new();

    public Dictionary<int, int> RegionCounts { get; } = new();

    public RunningContentServer Server { get; }

    public void Dispose()
    {
        // The server stops first, since it serves from the folder deleted next. An IOException
        // there is ignored, so a leftover temporary folder does not fail the tests.
        Server.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
