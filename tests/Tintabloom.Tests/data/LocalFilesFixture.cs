using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.IO;

namespace Tintabloom.Tests.Data;

/// <summary>A fresh data directory, empty global state, a fixed clock and a record of log lines per test.</summary>
public abstract class LocalFilesFixture : IDisposable
{
    protected static readonly DateTime NOW = new(2024, 3, 15, 14, 5, 9);
    protected readonly string dir = Directory.CreateTempSubdirectory("tb-data-").FullName;
    protected readonly List<string> logLines = new();
    private readonly Action<string> onLog;

    protected LocalFilesFixture()
    {
        PersistentData.Path = dir;
        GlobalData.Clock = () => NOW;
        onLog = logLines.Add;
        Log.Written += onLog;
        Log.ToConsole = false;
        Restart();
    }

    /// <summary>What a new process sees: the holders empty, then the local lists read again.</summary>
    protected static void Restart()
    {
        GlobalData.dailyColorData = null;
        GlobalData.achievementDataList = new AchievementDataList();
        GlobalData.InitGlobalData();
    }

    protected string File(string name) => Path.Combine(dir, name);

    protected string Text(string name) => System.IO.File.ReadAllText(File(name));

    protected static GameData Game(int id, bool finished = false, string? title = null) => new() { itemID = id, isFinished = finished, title = title };

    public void Dispose()
    {
        Log.Written -= onLog;
        // Files this test left unreadable are no notice for the next one's menu.
        GlobalData.TakeUnreadableFiles();
        GlobalData.Clock = () => DateTime.Now;
        Directory.Delete(dir, recursive: true);
    }
}
