/*
 * Checks which background track the sound manager plays, when it releases a song's clip, and when
 * effects are heard, using a silent backend that records what plays. Songs are files in the
 * fixture's directory named after their id, and the stored id picks the one to start with.
 * Preferences and song files are written before StartSound or the play call that reads them.
 */
using Tintabloom.Engine.Prefs;
using Tintabloom.Media;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Media;

[Collection(PersistentDataCollection.NAME)]
public sealed class SoundManagerTests : IDisposable
{
    // An MPEG frame header is enough for the silent backend to accept the file as a song.
    private static readonly byte[] mp3 = [(byte)'I', (byte)'D', (byte)'3', 4, 0, 0, 0, 0, 0, 0, 0xFF, 0xFB, 0x90, 0x64];

    private readonly GameServicesFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Writes the bytes unchecked, so the same helper makes both valid and broken songs.
    /// </summary>
    private void SaveSong(string id, byte[] bytes) => File.WriteAllBytes(Path.Combine(f.Dir, id + ".mp3"), bytes);

    [Fact]
    public void Without_a_stored_id_the_built_in_track_loops()
    {
        var sound = f.StartSound();
        SoundManager.PlayBackgroundMusic();
        Assert.Equal(SoundManager.DEFAULT_MUSIC_ID, SoundManager.GetCurrentBGMusicID());
        Assert.Same(sound.defaultBgMusic, sound.backgroundMusic.Clip);
        Assert.True(SoundManager.IsPlayingBgMusic());
        Assert.True(f.Backend.IsLooping(sound.defaultBgMusic!));
    }

    [Fact]
    public void A_downloaded_song_plays_under_its_id()
    {
        SaveSong("song7", mp3);
        PlayerPrefs.SetString(SoundManager.CURRENT_MUSIC_ID_KEY, "song7");
        var sound = f.StartSound();
        SoundManager.PlayBackgroundMusic();
        Assert.Equal("song7", SoundManager.GetCurrentBGMusicID());
        Assert.Equal("song7.mp3", sound.backgroundMusic.Clip!.Name);
        Assert.True(SoundManager.IsPlayingBgMusic());
    }

    /// <summary>
    /// An absent file and an id that points outside the song directory log the same message, while
    /// a file that exists but does not decode logs the other. All three end on the built-in track
    /// under its own id.
    /// </summary>
    [Theory]
    [InlineData("deleted", null, "Unable to locate converted song file.")]
    [InlineData("broken", "<html>502</html>", "Couldn't find a valid AudioClip :(")]
    [InlineData("../../etc/song", null, "Unable to locate converted song file.")]
    public void A_song_that_cannot_load_falls_back_to_the_built_in_track(string id, string? content, string logged)
    {
        if (content != null) SaveSong(id, System.Text.Encoding.ASCII.GetBytes(content));
        PlayerPrefs.SetString(SoundManager.CURRENT_MUSIC_ID_KEY, id);
        // Capturing starts before the sound does, so no message of the failed load is missed.
        f.CaptureLog();
        var sound = f.StartSound();
        SoundManager.PlayBackgroundMusic();
        Assert.Equal(SoundManager.DEFAULT_MUSIC_ID, SoundManager.GetCurrentBGMusicID());
        Assert.Same(sound.defaultBgMusic, sound.backgroundMusic.Clip);
        Assert.True(SoundManager.IsPlayingBgMusic());
        Assert.Contains(f.Log, l => l.Contains(logged));
    }

    [Fact]
    public void Playing_what_already_plays_changes_nothing()
    {
        SaveSong("song7", mp3);
        var sound = f.StartSound();
        SoundManager.PlayDefaultBackgroundMusic();
        var first = sound.backgroundMusic.Clip;
        SoundManager.PlayDefaultBackgroundMusic();
        Assert.Same(first, sound.backgroundMusic.Clip);

        var song = SoundManager.LoadSong("song7")!;
        SoundManager.PlayBackgroundMusic(song, "song7");
        // Loading twice gives two clips for one id. The manager keeps the one that plays and
        // unloads the newcomer, so a caller must not use a clip after handing it over.
        var again = SoundManager.LoadSong("song7")!;
        SoundManager.PlayBackgroundMusic(again, "song7");
        Assert.Same(song, sound.backgroundMusic.Clip);
        Assert.True(again.IsUnloaded);
        Assert.False(song.IsUnloaded);
    }

    [Fact]
    public void Switching_songs_releases_the_old_song_but_never_the_built_in_track()
    {
        SaveSong("a", mp3);
        SaveSong("b", mp3);
        var sound = f.StartSound();
        SoundManager.PlayDefaultBackgroundMusic();
        var a = SoundManager.LoadSong("a")!;
        SoundManager.PlayBackgroundMusic(a, "a");
        // The built-in clip is left when song "a" starts but must stay loaded, because the switch
        // back below plays it again.
        Assert.False(sound.defaultBgMusic!.IsUnloaded);
        SoundManager.PlayBackgroundMusic(SoundManager.LoadSong("b")!, "b");
        // A song's clip is unloaded as soon as another takes its place.
        Assert.True(a.IsUnloaded);
        SoundManager.PlayDefaultBackgroundMusic();
        Assert.Equal(SoundManager.DEFAULT_MUSIC_ID, SoundManager.GetCurrentBGMusicID());
        Assert.True(SoundManager.IsPlayingBgMusic());
        SoundManager.StopBackgroundMusic();
        Assert.False(SoundManager.IsPlayingBgMusic());
    }

    /// <summary>
    /// Only the stored value 1 turns effects on; 5 shows that other non-zero numbers count as off.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(5, false)]
    public void Effects_play_only_when_sound_is_on(int stored, bool heard)
    {
        // Stored before the sound starts, so the setting is in place when the effects are asked
        // for.
        PlayerPrefs.SetInt(SettingsController.SETTING_ENABLE_SOUND, stored);
        var sound = f.StartSound();
        SoundManager.PlayButtonClicked();
        SoundManager.PlayColorFinished();
        SoundManager.PlayMusicOpenImage();
        SoundManager.PlayMusicHint();
        SoundManager.PlayMusicWin();
        foreach (var clip in new[] { sound.buttonClicked, sound.colorFinished, sound.openImage, sound.hintMusic, sound.musicWin })
            Assert.Equal(heard, f.Backend.IsPlaying(clip!));
    }

    [Fact]
    public void A_second_copy_destroys_itself_and_the_first_keeps_serving()
    {
        var first = f.StartSound();
        var second = new SoundManager(f.Backend);
        // Start returns false for the second copy, which gives up before it creates its clips;
        // that is why buttonClicked is still null.
        Assert.False(second.Start());
        Assert.True(second.isDestroyed);
        Assert.Same(first, SoundManager.instance);
        Assert.Null(second.buttonClicked);
    }
}
