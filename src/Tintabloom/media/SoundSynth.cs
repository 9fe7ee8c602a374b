using Tintabloom.Engine.Audio;

namespace Tintabloom.Media;

/// <summary>
/// The game's sounds, made from soft sine and triangle tones with smooth envelopes, and a WAV writer.
/// Every sound is normalised below full scale, so nothing clips.
/// </summary>
public static partial class SoundSynth
{
    /// <summary>Samples per second of every sound made here.</summary>
    public const int SAMPLE_RATE = 44100;

    /// <summary>The peak every sound is normalised to (about -3 dB below full scale).</summary>
    public const float PEAK = 0.7f;

    /// <summary>The frequency of a MIDI note number (69 is A4 = 440 Hz).</summary>
    public static double Frequency(int midiNote) => 440.0 * Math.Pow(2, (midiNote - 69) / 12.0);

    /// <summary>
    /// Mixes notes into a mono buffer of the given length. With <paramref name="wrap"/> a note that rings past
    /// the end continues at the beginning, so the buffer loops without a seam.
    /// </summary>
    public static float[] Render(IEnumerable<SynthNote> notes, double seconds, bool wrap = false, int sampleRate = SAMPLE_RATE)
    {
        var length = Math.Max(1, (int)Math.Round(seconds * sampleRate));
        var mix = new float[length];
        foreach (var n in notes)
        {
            var start = (int)Math.Round(n.Start * sampleRate);
            var count = (int)(n.Duration * sampleRate);
            var attack = Math.Max(1, (int)(Math.Min(0.012, n.Duration * 0.2) * sampleRate));
            var release = Math.Max(1, (int)(count * 0.25));
            var fall = Math.Exp(-3.5 / Math.Max(count, 1));
            var cycles = n.Frequency / sampleRate;
            // Sine and fade advance by rotation, which keeps trigonometry out of the per-sample loop.
            var (rotSin, rotCos) = Math.SinCos(2 * Math.PI * cycles);
            var (fadeSin, fadeCos) = Math.SinCos(Math.PI / release);
            double sin = 0, cos = 1, fadeX = -1, fadeY = 0, env = 1, phase = 0;
            for (var i = 0; i < count; i++)
            {
                var at = start + i;
                if (at >= length)
                {
                    if (!wrap) break;
                    at %= length;
                }
                if (at >= 0)
                {
                    // Linear attack, exponential decay, and a cosine fade to exact silence at the note's end.
                    var shape = i < attack ? i / (double)attack : env;
                    if (count - i < release) shape *= 0.5 - 0.5 * fadeX;
                    var tri = phase < 0.25 ? 4 * phase : phase < 0.75 ? 2 - 4 * phase : 4 * phase - 4;
                    mix[at] += (float)(n.Gain * shape * (sin + n.Brightness * (tri - sin)));
                }
                if (i >= attack) env *= fall;
                (sin, cos) = (sin * rotCos + cos * rotSin, cos * rotCos - sin * rotSin);
                phase += cycles;
                if (phase >= 1) phase -= 1;
                if (count - i <= release)
                    (fadeX, fadeY) = (fadeX * fadeCos - fadeY * fadeSin, fadeY * fadeCos + fadeX * fadeSin);
            }
        }
        return mix;
    }

    /// <summary>Scales the samples so that their largest magnitude is <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalize(Span<float> samples, float peak = PEAK)
    {
        var max = 0f;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        if (max <= 0) return;
        var scale = peak / max;
        for (var i = 0; i < samples.Length; i++) samples[i] *= scale;
    }

    /// <summary>Encodes mono samples in [-1, 1] as a 16-bit PCM WAV file image (out-of-range samples are clamped).</summary>
    public static byte[] EncodeWav(ReadOnlySpan<float> samples, int sampleRate = SAMPLE_RATE) =>
        WavEncoder.Encode(samples, 1, sampleRate);

    /// <summary>Renders notes, normalises them and returns the WAV image.</summary>
    public static byte[] ToWav(IEnumerable<SynthNote> notes, double seconds, bool wrap = false)
    {
        var samples = Render(notes, seconds, wrap);
        Normalize(samples);
        return EncodeWav(samples);
    }
}
