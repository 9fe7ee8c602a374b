using Tintabloom.Content.Server;
using Tintabloom.Data;

namespace Tintabloom.Tests.Coloring.Screen;

/// <summary>A content tree with the fixture pictures (1: version 1, 2: version 2) served by the real content server.</summary>
public sealed class ScreenFixture : IDisposable
{
    public const int V1 = 1, V2 = 2;

    public ScreenFixture()
    {
        Root = Directory.CreateTempSubdirectory("tb-tree-").FullName;
        Version1 = FixturePictures.Write(Root, V1, 1);
        Version2 = FixturePictures.Write(Root, V2, 2);
        Server = ContentServer.StartAsync(Root).GetAwaiter().GetResult();
    }

    public string Root { get; }

    public GameData Version1 { get; }

    public GameData Version2 { get; }

    public RunningContentServer Server { get; }

    /// <summary>The record of a fixture picture by version, as a fresh copy.</summary>
    public GameData Record(int version) => (version == 2 ? Version2 : Version1).Clone();

    public void Dispose()
    {
        Server.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
