/*
 * Checks the generated sounds as finished WAV data: their loudness, their length, their quiet
 * ends, the loop seam and the clamping of samples. Make maps a test name to its generator, and Pcm
 * checks the header and returns the 16-bit samples for the tests to measure.
 */
using System.Buffers.Binary;
using Tintabloom.Engine.Audio;
using Tintabloom.Media;

namespace Tintabloom.Tests.Media;

public sealed class SoundSynthTests
{
    public static TheoryData<string> Sounds => ["click", "open", "finished", "hint", "win", "music"];

    /// <summary>
    /// Any name not listed gives the default music, so a new sound needs an arm here as well as an
    /// entry in Sounds.
    /// </summary>
    private static byte[] Make(string name) => name switch
    {
        "click" => SoundSynth.ButtonClick(),
        "open" => SoundSynth.OpenImage(),
        "finished" => SoundSynth.ColorFinished(),
        "hint" => SoundSynth.Hint(),
        "win" => SoundSynth.Win(),
        _ => SoundSynth.DefaultMusic(),
    };

    /// <summary>
    /// The header is 44 bytes long. The size at offset 4 leaves out the first 8 bytes and the size
    /// at offset 40 leaves out the whole header; the samples follow as two bytes each.
    /// </summary>
    private static short[] Pcm(byte[] wav)
    {
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(wav.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        var pcm = new short[(wav.Length - 44) / 2];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2));
        return pcm;
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Sound_is_audible_and_stays_below_full_scale(string name)
    {
        var pcm = Pcm(Make(name));
        // Widened to int first, because Math.Abs throws for the smallest short.
        var peak = pcm.Max(s => Math.Abs((int)s));
        var rms = Math.Sqrt(pcm.Average(s => (double)s * s)) / short.MaxValue;
        Assert.InRange(peak, 0.5 * short.MaxValue, 0.75 * short.MaxValue);
        Assert.True(rms > 0.03, $"rms {rms:0.000} is too quiet");
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Sound_loads_as_a_wav_clip_of_the_written_length(string name)
    {
        var wav = Make(name);
        var clip = new SilentAudioBackend().LoadFromMemory(name, wav, ".wav", streaming: false);
        Assert.NotNull(clip);
        // One channel of two-byte samples, so half the data bytes divided by the rate gives the
        // seconds.
        Assert.Equal((wav.Length - 44) / 2 / (float)SoundSynth.SAMPLE_RATE, clip.Length, 4);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("open")]
    [InlineData("win")]
    public void Effect_starts_and_ends_in_silence(string name)
    {
        var pcm = Pcm(Make(name));
        Assert.Equal(0, pcm[0]);
        Assert.InRange(Math.Abs((int)pcm[^1]), 0, 40);
    }

    [Fact]
    public void Music_loops_without_a_jump_at_the_seam()
    {
        var pcm = Pcm(SoundSynth.DefaultMusic());
        var length = pcm.Length / (double)SoundSynth.SAMPLE_RATE;
        Assert.InRange(length, 15, 40);
        // When the track loops, the first sample follows the last, so this step may be no larger
        // than the largest one inside the track.
        var seam = Math.Abs(pcm[^1] - pcm[0]);
        var typicalStep = Enumerable.Range(1, pcm.Length - 1).Select(i => Math.Abs(pcm[i] - pcm[i - 1])).Max();
        Assert.True(seam <= typicalStep, $"seam step {seam} exceeds the largest step inside the track {typicalStep}");
    }

    [Fact]
    public void Songs_differ_by_seed_and_repeat_for_the_same_seed()
    {
        Assert.Equal(SoundSynth.SongSamples(3), SoundSynth.SongSamples(3));
        Assert.NotEqual(SoundSynth.SongSamples(3), SoundSynth.SongSamples(4));
    }

    [Fact]
    public void Encoding_clamps_samples_outside_the_range()
    {
        var pcm = Pcm(SoundSynth.EncodeWav([2f, -2f, 0.5f, float.NaN]));
        // 2 and -2 are clamped to plus and minus 32767, 0.5 gives 16383.5 and rounds to 16384, and
        // NaN becomes silence.
        Assert.Equal([short.MaxValue, -short.MaxValue, 16384, 0], pcm);
    }
}
