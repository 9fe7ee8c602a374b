using Tintabloom.Engine;
using Tintabloom.Engine.Audio;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Shell;

namespace Tintabloom.Media;

/// <summary>
/// Sound effects and background music for the whole run of the game. One instance serves both screens;
/// the game calls the static operations, which act on it (and do nothing before it has started).
/// </summary>
public sealed partial class SoundManager
{
    /// <summary>The preference key of the current background music id.</summary>
    public const string CURRENT_MUSIC_ID_KEY = "current_music_id_key";

    /// <summary>The id that stands for the built-in track.</summary>
    public const string DEFAULT_MUSIC_ID = "default_bg";

    /// <summary>The single instance, set when it starts.</summary>
    public static SoundManager? instance;

    /// <summary>The id of the music that is (or was last) playing.</summary>
    public static string currentBgMusicID = "";

    /// <summary>The effect sounds.</summary>
    public AudioClip? buttonClicked, hintMusic, musicWin, openImage, colorFinished;

    /// <summary>The built-in background track.</summary>
    public AudioClip? defaultBgMusic;

    /// <summary>The music player.</summary>
    public readonly AudioPlayer backgroundMusic;

    /// <summary>The effects player.</summary>
    public readonly AudioPlayer effectAudioSource;

    private readonly IAudioBackend backend;

    // The sounds are the same every run, so they are made once per process.
    private static readonly Lazy<byte[]> clickWav = new(SoundSynth.ButtonClick), hintWav = new(SoundSynth.Hint),
        winWav = new(SoundSynth.Win), openWav = new(SoundSynth.OpenImage), finishedWav = new(SoundSynth.ColorFinished),
        musicWav = new(SoundSynth.DefaultMusic);

    /// <summary>Makes a manager on the given backend (the process's audio device when none is given).</summary>
    public SoundManager(IAudioBackend? backend = null)
    {
        this.backend = backend ?? AudioDevice.Backend;
        backgroundMusic = new AudioPlayer(this.backend) { Loop = true, Volume = 0.6f };
        effectAudioSource = new AudioPlayer(this.backend) { Volume = 1f };
    }

    /// <summary>True when this copy found another instance at start and removed itself.</summary>
    public bool isDestroyed { get; private set; }

    /// <summary>
    /// Becomes the instance, makes the sounds and reads the current music id; a second copy destroys itself
    /// instead and returns false.
    /// </summary>
    public bool Start()
    {
        if (instance != null && instance != this)
        {
            isDestroyed = true;
            return false;
        }
        instance = this;
        currentBgMusicID = PlayerPrefs.GetString(CURRENT_MUSIC_ID_KEY, DEFAULT_MUSIC_ID);
        buttonClicked = Effect("button_clicked", clickWav.Value);
        hintMusic = Effect("hint", hintWav.Value);
        musicWin = Effect("win", winWav.Value);
        openImage = Effect("open_image", openWav.Value);
        colorFinished = Effect("color_finished", finishedWav.Value);
        defaultBgMusic = backend.LoadFromMemory(DEFAULT_MUSIC_ID, musicWav.Value, ".wav", streaming: true);
        return true;
    }

    /// <summary>Stops everything, releases the sounds and, for the instance, clears it.</summary>
    public void Destroy()
    {
        backgroundMusic.Stop();
        var song = backgroundMusic.Clip;
        backgroundMusic.Clip = null;
        foreach (var clip in new[] { buttonClicked, hintMusic, musicWin, openImage, colorFinished, defaultBgMusic, song })
            if (clip != null) backend.Unload(clip);
        if (instance == this) instance = null;
        isDestroyed = true;
    }

    /// <summary>Plays the button sound when sound is on.</summary>
    public static void PlayButtonClicked() => instance?.PlayEffect(instance.buttonClicked);

    /// <summary>Plays the hint sound when sound is on.</summary>
    public static void PlayMusicHint() => instance?.PlayEffect(instance.hintMusic);

    /// <summary>Plays the open-picture sound when sound is on.</summary>
    public static void PlayMusicOpenImage() => instance?.PlayEffect(instance.openImage);

    /// <summary>Plays the colour-finished sound when sound is on.</summary>
    public static void PlayColorFinished() => instance?.PlayEffect(instance.colorFinished);

    /// <summary>Plays the finished-picture sound when sound is on.</summary>
    public static void PlayMusicWin() => instance?.PlayEffect(instance.musicWin);

    /// <summary>The id of the music that is (or was last) playing.</summary>
    public static string GetCurrentBGMusicID() => currentBgMusicID;

    /// <summary>True while the music player plays.</summary>
    public static bool IsPlayingBgMusic() => instance?.backgroundMusic.IsPlaying ?? false;

    /// <summary>Stops the music player.</summary>
    public static void StopBackgroundMusic() => instance?.backgroundMusic.Stop();

    private AudioClip? Effect(string name, byte[] wav) => backend.LoadFromMemory(name, wav, ".wav", streaming: false);

    private void PlayEffect(AudioClip? clip)
    {
        if (clip != null && SoundEnabled()) effectAudioSource.PlayOneShot(clip);
    }

    private static bool SoundEnabled() =>
        SettingsController.instance?.IsEnableSound() ?? PlayerPrefs.GetInt(SettingsController.SETTING_ENABLE_SOUND, 1) == 1;
}
