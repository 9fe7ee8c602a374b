/*
 * Exercises the silent audio backend, and AudioPlayer on top of it, without a sound device. Clips
 * are loaded from WAV bytes generated here, and simulated time moves when a test calls Update with
 * a number of seconds, so nothing waits for real playback. A player holds a clip and passes
 * commands on, while the backend can be asked what each clip is doing. The last test goes through
 * the static AudioDevice instead and must hold whether or not the machine has sound.
 */
using System.Buffers.Binary;
using Tintabloom.Engine.Audio;

namespace Tintabloom.Engine.Tests.Audio;

public sealed class SilentAudioBackendTests
{
    private readonly SilentAudioBackend backend = new();

    /// <summary>A mono 16-bit PCM WAV image of the given length.</summary>
    internal static byte[] Wav(float seconds, int rate = 8000)
    {
        // Half a second at 8000 Hz gives 4000 samples, so 8000 data bytes and 8044 in all. The
        // cast drops any fraction of a sample. The samples are never written and stay zero, which
        // is silence.
        var samples = (int)(seconds * rate);
        var wav = new byte[44 + samples * 2];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size counts what follows its own first 8 bytes: 44 + data - 8, which is 36 +
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), 36 + samples * 2);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        // Bytes per second: one channel of two bytes per sample, so 8000 Hz gives 16000. This, the
        // block size of 2 and the 16 bits below must change together if the format does.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        "data"u8.CopyTo(wav.AsSpan(36));
        // Length of the sample data alone; the clip length checked in the tests follows from it
        // and the rate.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), samples * 2);
        return wav;
    }

    [Fact]
    public void Wav_from_memory_loads_with_its_length()
    {
        var clip = backend.LoadFromMemory("tick", Wav(0.5f), ".wav", streaming: false);
        Assert.NotNull(clip);
        Assert.Equal(0.5f, clip.Length, 3);
    }

    /// <summary>
    /// The rows are a RIFF file of the wrong form, a web error page under an audio type, no data at
    /// all, and a bare four-byte marker with nothing behind it. A failed load is reported as null,
    /// not as an exception.
    /// </summary>
    [Theory]
    [InlineData(".wav", "RIFF....WAVX")]
    [InlineData(".mp3", "<html>not found</html>")]
    [InlineData(".ogg", "")]
    [InlineData(".flac", "fLaC")]
    public void Data_that_is_not_audio_of_its_type_does_not_load(string type, string content)
    {
        Assert.Null(backend.LoadFromMemory("x", System.Text.Encoding.ASCII.GetBytes(content), type, streaming: true));
    }

    [Fact]
    public void Files_load_by_extension_and_missing_or_garbage_files_fail()
    {
        var dir = Directory.CreateTempSubdirectory("tb-audio-").FullName;
        try
        {
            // Just an ID3 tag header with size 0 and no audio frames. It loads, so a non-null clip
            // does not prove that the file can be decoded.
            File.WriteAllBytes(Path.Combine(dir, "good.mp3"), [(byte)'I', (byte)'D', (byte)'3', 4, 0, 0, 0, 0, 0, 0]);
            File.WriteAllText(Path.Combine(dir, "bad.mp3"), "garbage");
            Assert.NotNull(backend.LoadFromFile(Path.Combine(dir, "good.mp3"), streaming: true));
            Assert.Null(backend.LoadFromFile(Path.Combine(dir, "bad.mp3"), streaming: true));
            Assert.Null(backend.LoadFromFile(Path.Combine(dir, "gone.mp3"), streaming: true));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Music_player_loops_pauses_and_resumes()
    {
        // The clip lasts one second, so after the five-second update below it can only still be
        // playing because it loops.
        var player = new AudioPlayer(backend) { Loop = true, Volume = 0.4f, Clip = backend.LoadFromMemory("bg", Wav(1), ".wav", true) };
        player.Play();
        backend.Update(5);
        Assert.True(player.IsPlaying);
        Assert.True(backend.IsLooping(player.Clip!));
        Assert.Equal(0.4f, backend.VolumeOf(player.Clip!));
        player.Pause();
        // Paused counts as not playing; IsPaused is what tells it apart from stopped.
        Assert.False(player.IsPlaying);
        Assert.True(player.IsPaused);
        player.Resume();
        Assert.True(player.IsPlaying);
        player.Stop();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Replacing_the_clip_stops_the_old_one()
    {
        var a = backend.LoadFromMemory("a", Wav(1), ".wav", true)!;
        var b = backend.LoadFromMemory("b", Wav(1), ".wav", true)!;
        var player = new AudioPlayer(backend) { Loop = true, Clip = a };
        player.Play();
        // The old clip loops and would never end by itself, so it has to be stopped when the
        // player moves on to the new one.
        player.Clip = b;
        player.Play();
        Assert.False(backend.IsPlaying(a));
        Assert.True(backend.IsPlaying(b));
    }

    [Fact]
    public void One_shot_ends_after_its_length_and_leaves_the_clip_alone()
    {
        var music = backend.LoadFromMemory("bg", Wav(1), ".wav", true)!;
        var tick = backend.LoadFromMemory("tick", Wav(0.1f), ".wav", false)!;
        var player = new AudioPlayer(backend) { Loop = true, Clip = music };
        player.Play();
        player.PlayOneShot(tick, 0.5f);
        Assert.True(backend.IsPlaying(tick));
        // The tick lasts 0.1 s: after 0.05 s it still plays, and after 0.05 + 0.06 = 0.11 s it has
        // ended.
        backend.Update(0.05f);
        Assert.True(backend.IsPlaying(tick));
        backend.Update(0.06f);
        Assert.False(backend.IsPlaying(tick));
        // The one-shot did not take the place of the player's own clip.
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Unloaded_clip_plays_nothing()
    {
        var clip = backend.LoadFromMemory("a", Wav(1), ".wav", true)!;
        var player = new AudioPlayer(backend) { Clip = clip };
        player.Play();
        // Unloaded behind the player's back: the player still holds the clip, yet must report that
        // it is not playing, and a later Play must do nothing instead of throwing.
        backend.Unload(clip);
        Assert.True(clip.IsUnloaded);
        Assert.False(player.IsPlaying);
        player.Play();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Opening_the_device_never_throws_and_leaves_a_working_backend()
    {
        AudioDevice.Open();
        var player = new AudioPlayer();
        var clip = AudioDevice.Backend.LoadFromMemory("tick", Wav(0.2f, 22050), ".wav", false);
        player.PlayOneShot(clip);
        AudioDevice.Update(0.016f);
        // Open may end with an audible or a silent backend depending on the machine, so the test
        // only asks that the two flags agree.
        Assert.Equal(AudioDevice.IsAudible, !AudioDevice.Backend.IsSilent);
    }
}
