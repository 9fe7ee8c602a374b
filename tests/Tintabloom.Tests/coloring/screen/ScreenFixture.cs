using Tintabloom.Content.Server;
using Tintabloom.Data;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

/// <summary>A content tree with the fixture pictures (1: version 1, 2: version 2) served by the real content server.</summary>
public sealed class ScreenFixture : IDisposable
{
    public const int V1 = 1, V2 = 2, GRID = 20;

    public ScreenFixture()
    {
        Root = Directory.CreateTempSubdirectory("tb-tree-").FullName;
        Version1 = FixturePictures.Write(Root, V1, 1);
        Version2 = FixturePictures.Write(Root, V2, 2);
        Grid = GridPicture.Write(Root, GRID);
        foreach (var (id, version, file, bytes) in Broken) Break(FixturePictures.Write(Root, id, version), file, bytes);
        Server = ContentServer.StartAsync(Root).GetAwaiter().GetResult();
    }

    /// <summary>Pictures with one faulty file: id, version, the file in the tree, its faulty bytes.</summary>
    public static readonly (int id, int version, string file, byte[] bytes)[] Broken =
    [
        (3, 1, "piece.json.gz", System.Text.Encoding.UTF8.GetBytes("{\"colors\":[]}")),
        (4, 1, "piece.json.gz", Engine.IO.Gzip.Compress(System.Text.Encoding.UTF8.GetBytes("{\"colors\":5}"))),
        (5, 1, "map.json.gz", System.Text.Encoding.UTF8.GetBytes("not gzip at all")),
        (6, 1, "image.png", System.Text.Encoding.UTF8.GetBytes("<html>not an image</html>")),
        (7, 2, "map.png", Engine.Graphics.ImageCodec.EncodePng(8, 8, new uint[64])),
        (8, 1, "map.json.gz", Engine.IO.Gzip.Compress(System.Text.Encoding.UTF8.GetBytes("{\"walls\":\"x\"}"))),
    ];

    private readonly Dictionary<string, byte[]> good = new();

    private void Break(GameData record, string file, byte[] bytes)
    {
        var path = Path.Combine(Root, "pictures", record.itemID.ToString(), file);
        good[path] = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes);
        broken[record.itemID] = record;
    }

    private readonly Dictionary<int, GameData> broken = new();

    /// <summary>The record of a broken picture.</summary>
    public GameData BrokenRecord(int id) => broken[id].Clone();

    /// <summary>Puts the good file of a broken picture back on the server.</summary>
    public void Repair(int id)
    {
        foreach (var (path, bytes) in good)
            if (path.Contains($"/pictures/{id}/")) File.WriteAllBytes(path, bytes);
    }

    public string Root { get; }

    public GameData Version1 { get; }

    public GameData Version2 { get; }

    /// <summary>The picture of 3,136 small regions.</summary>
    public GameData Grid { get; }

    public RunningContentServer Server { get; }

    /// <summary>The record of a fixture picture by version, as a fresh copy.</summary>
    public GameData Record(int version) => (version == 2 ? Version2 : Version1).Clone();

    public void Dispose()
    {
        Server.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
