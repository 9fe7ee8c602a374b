using Tintabloom.Coloring;
using Tintabloom.Content.Server;
using Tintabloom.Data;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Shell;

namespace Tintabloom.Bench;

/// <summary>
/// The game's state for a screen-level measurement: a content tree served by the real content server, a fresh
/// data directory and the services the screens read. Disposing stops the server and removes both folders.
/// </summary>
public sealed class BenchGame : IDisposable
{
    /// <summary>The content tree the server serves.</summary>
    public readonly string tree = Directory.CreateTempSubdirectory("tb-bench-tree-").FullName;

    /// <summary>The game's data directory.</summary>
    public readonly string data = Directory.CreateTempSubdirectory("tb-bench-data-").FullName;

    private readonly RunningContentServer server;

    /// <summary>Starts the server and points the game at it.</summary>
    public BenchGame()
    {
        Engine.Log.ToConsole = false;
        server = ContentServer.StartAsync(tree).GetAwaiter().GetResult();
        PersistentData.Path = data;
        PlayerPrefs.SaveDelay = TimeSpan.Zero;
        PlayerPrefs.Reload();
        SettingsController.instance = null;
        SettingsController.EnsureInstance();
        GlobalData.InitGlobalData();
        ContentConfig.BaseUrl = server.BaseUrl;
    }

    public void Dispose()
    {
        server.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(tree, true); Directory.Delete(data, true); } catch (IOException) { }
    }
}
