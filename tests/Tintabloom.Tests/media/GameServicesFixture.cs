/*
 * Gives tests of the sound and settings services a clean start by resetting the static state they
 * share. The data directory is set before the preferences reload, so they are read from the new,
 * empty directory. Dispose clears the services before it deletes that directory.
 */
using Tintabloom.Engine.Audio;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Media;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Media;

/// <summary>A fresh data directory, empty preferences, a silent backend and no running services.</summary>
internal sealed class GameServicesFixture : IDisposable
{
    public GameServicesFixture()
    {
        Dir = Directory.CreateTempSubdirectory("tb-services-").FullName;
        PlayerPrefs.SaveDelay = TimeSpan.Zero;
        PersistentData.Path = Dir;
        PlayerPrefs.Reload();
        Reset();
    }

    public string Dir { get; }

    public SilentAudioBackend Backend { get; } = new();

    public List<string> Log { get; } = [];

    /// <summary>Starts the sound service (and settings when asked) on the silent backend.</summary>
    public SoundManager StartSound(bool withSettings = true)
    {
        // Settings start first, so they are already in place when the sound service starts.
        if (withSettings) new SettingsController().Start();
        var sound = new SoundManager(Backend);
        Assert.True(sound.Start());
        return sound;
    }

    public void CaptureLog()
    {
        Engine.Log.ToConsole = false;
        Engine.Log.Written += Log.Add;
    }

    public void Dispose()
    {
        // The event is static and would keep calling this list after the test; removing a handler
        // that was never added does nothing.
        Engine.Log.Written -= Log.Add;
        Engine.Log.ToConsole = true;
        Reset();
        PlayerPrefs.Reload();
        Directory.Delete(Dir, true);
    }

    private static void Reset()
    {
        SoundManager.instance?.Destroy();
        SoundManager.instance = null;
        SoundManager.currentBgMusicID = "";
        SettingsController.instance = null;
    }
}
