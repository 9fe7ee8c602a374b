using Tintabloom.Engine;
using Tintabloom.Engine.Audio;
using Tintabloom.Engine.IO;

namespace Tintabloom.Media;

public sealed partial class SoundManager
{
    private static readonly System.Text.RegularExpressions.Regex songId = new("^[A-Za-z0-9_-]{1,64}$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>True for an id that may name a song file: 1 to 64 letters, digits, "_" or "-".</summary>
    public static bool IsValidSongId(string? id) => id != null && songId.IsMatch(id);

    /// <summary>
    /// The song file of an id ("{id}.mp3" in the data directory), or null for an id that cannot name one
    /// (see <see cref="IsValidSongId"/>) or whose path would leave the data directory.
    /// </summary>
    public static string? GetSongFilePath(string id)
    {
        if (!IsValidSongId(id)) return null;
        var root = Path.GetFullPath(PersistentData.Path);
        var path = Path.GetFullPath(Path.Combine(root, id + ".mp3"));
        return Path.GetDirectoryName(path) == root.TrimEnd(Path.DirectorySeparatorChar) ? path : null;
    }

    /// <summary>Releases a loaded song that will not be played (a load overtaken by a stop or another choice).</summary>
    public static void ReleaseClip(AudioClip clip)
    {
        var self = instance;
        var backend = self?.backend ?? AudioDevice.Backend;
        if (self != null && (clip == self.backgroundMusic.Clip || clip == self.defaultBgMusic)) return;
        backend.Unload(clip);
    }

    /// <summary>
    /// Loads a downloaded song for streaming; null (after logging the reason) when its file is missing or
    /// does not decode. The caller plays it with <see cref="PlayBackgroundMusic(AudioClip, string)"/>.
    /// </summary>
    public static AudioClip? LoadSong(string id)
    {
        var backend = instance?.backend ?? AudioDevice.Backend;
        var path = GetSongFilePath(id);
        if (path == null || !File.Exists(path))
        {
            Log.Info("Unable to locate converted song file.");
            return null;
        }
        var clip = backend.LoadFromFile(path, streaming: true);
        if (clip == null) Log.Info("Couldn't find a valid AudioClip :(");
        return clip;
    }

    /// <summary>Plays the current background music: the built-in track, or the chosen song when its file loads.</summary>
    public static void PlayBackgroundMusic()
    {
        if (instance == null) return;
        var id = currentBgMusicID;
        if (string.IsNullOrEmpty(id) || id == DEFAULT_MUSIC_ID)
        {
            PlayDefaultBackgroundMusic();
            return;
        }
        // The chosen song is already on: loading it again would only be thrown away.
        if (instance.backgroundMusic.IsPlaying && instance.backgroundMusic.Clip != instance.defaultBgMusic) return;
        var clip = LoadSong(id);
        if (clip == null)
        {
            PlayDefaultBackgroundMusic();
            return;
        }
        PlayBackgroundMusic(clip, id);
        Log.Info("Playing song using Audio Source!");
    }

    /// <summary>Plays the built-in track, unless it is already playing.</summary>
    public static void PlayDefaultBackgroundMusic()
    {
        var self = instance;
        if (self == null) return;
        var player = self.backgroundMusic;
        if (player.IsPlaying && currentBgMusicID == DEFAULT_MUSIC_ID && player.Clip == self.defaultBgMusic) return;
        currentBgMusicID = DEFAULT_MUSIC_ID;
        self.Swap(self.defaultBgMusic);
        player.Play();
    }

    /// <summary>Plays a loaded song under its id, unless that id is already playing (the spare clip is then released).</summary>
    public static void PlayBackgroundMusic(AudioClip clip, string id)
    {
        var self = instance;
        if (self == null) return;
        var player = self.backgroundMusic;
        if (player.IsPlaying && currentBgMusicID == id)
        {
            if (clip != player.Clip && clip != self.defaultBgMusic) self.backend.Unload(clip);
            return;
        }
        currentBgMusicID = id;
        self.Swap(clip);
        player.Play();
    }

    // Sets the player's clip and releases the one it replaces, unless that is the built-in track.
    private void Swap(AudioClip? clip)
    {
        var old = backgroundMusic.Clip;
        backgroundMusic.Clip = clip;
        if (old != null && old != clip && old != defaultBgMusic) backend.Unload(old);
    }
}
