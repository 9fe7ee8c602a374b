using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Shell;

namespace Tintabloom.Tests;

/// <summary>A new player's machine for a test: its data directory, preferences, settings and the game's global state.</summary>
public static class PlayerMachine
{
    /// <summary>
    /// Points the game at <paramref name="dataDir"/> and <paramref name="contentBase"/> with everything at its start
    /// values. The menu also starts on today's real date with My Arts on its first filter.
    /// </summary>
    public static void Reset(string dataDir, string contentBase, bool menu = false)
    {
        PersistentData.Path = dataDir;
        PlayerPrefs.SaveDelay = TimeSpan.Zero;
        PlayerPrefs.Reload();
        SettingsController.instance = null;
        SettingsController.EnsureInstance();
        // Notices an earlier test left for its menu belong to that test's process.
        DialogManager.TakeLaterToasts();
        GlobalData.TakeUnreadableFiles();
        if (menu) GlobalData.Clock = () => DateTime.Now;
        GlobalData.InitGlobalData();
        if (menu) GlobalData.ResetForNewDay();
        GlobalGameState.Reset();
        if (menu) GlobalGameState.selectedMyArtIndex = 0;
        ContentConfig.BaseUrl = contentBase;
    }
}
