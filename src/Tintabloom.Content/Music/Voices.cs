/*
 * Adds notes to a stereo pair of buffers that the caller owns. SongSynth.Mix calls one method per
 * note with times in seconds, and each note is summed onto what is already there, so notes may
 * overlap and come in any order. Pad, Bass, Shaker and two of the lead voices hand a per-sample
 * formula to Render, while Pluck runs its own loop with the same placing and clipping rules.
 * Nothing here limits the sum; SongSynth.Master scales it afterwards.
 */
namespace Tintabloom.Content.Music;

/// <summary>Renders single notes of each voice into a stereo pair of buffers.</summary>
internal sealed class Voices
{
    /// <summary>
    /// Bounds checks look at l.Length alone, so r must be at least as long.
    /// </summary>
    private readonly float[] l;
    private readonly float[] r;
    private readonly int rate;

    public Voices(float[] l, float[] r, int rate)
    {
        this.l = l;
        this.r = r;
        this.rate = rate;
    }

    public void Pad(double start, double dur, double hz, float gain, float pan) =>
        Render(start, dur, 0.8, pan, gain, (t, held) =>
        {
            // The release given to Adsr must match the one given to Render, which sets how long
            // the tail is computed.
            var env = Adsr(t, held, dur, 0.6, 0.8);
            // Two sines detuned by 0.3% either way beat slowly: at 220 Hz they are 1.32 Hz apart.
            // Dividing by 2.3, the sum of the weights, keeps the result within ±1.
            return env * (Math.Sin(Tau * hz * 0.997 * t) + Math.Sin(Tau * hz * 1.003 * t) + 0.3 * Math.Sin(Tau * hz * 2 * t)) / 2.3;
        });

    public void Bass(double start, double dur, double hz, float gain) =>
        Render(start, dur, 0.12, 0, gain, (t, held) =>
        {
            var env = Adsr(t, held, dur, 0.01, 0.12) * Math.Exp(-t / 0.7);
            return env * (Math.Sin(Tau * hz * t) + 0.25 * Math.Sin(Tau * hz * 2 * t));
        });

    /// <summary>A plucked note; harmonics run as sine recurrences because the arpeggio plays thousands of them.</summary>
    public void Pluck(double start, double dur, double hz, float gain, float pan)
    {
        const int harmonics = 5;
        const double release = 0.3;
        var i0 = (int)(start * rate);
        var count = (int)((dur + release) * rate);
        var (gl, gr) = Pan(gain, pan);
        Span<double> y1 = stackalloc double[harmonics], y2 = stackalloc double[harmonics], c = stackalloc double[harmonics];
        Span<double> amp = stackalloc double[harmonics], decay = stackalloc double[harmonics];
        var used = 0;
        // Harmonics near half the sample rate would alias, so they are left out: at 44100 the
        // limit is 19845 Hz, and a 4000 Hz note keeps four of five.
        for (var k = 1; k <= harmonics && hz * k < rate * 0.45; k++, used++)
        {
            var w = Tau * hz * k / rate;
            // Each sine follows from its last two values: sin(w(n+1)) = 2cos(w)·sin(wn) −
            // sin(w(n−1)). Seeding with n = −1 and −2 makes the first output sin(0) = 0.
            c[used] = 2 * Math.Cos(w);
            y1[used] = Math.Sin(-w);
            y2[used] = Math.Sin(-2 * w);
            amp[used] = 1 / Math.Pow(k, 1.5);
            decay[used] = Math.Exp(-(3 + 2.5 * k) / rate);
        }
        for (var i = 0; i < count; i++)
        {
            double s = 0;
            for (var k = 0; k < used; k++)
            {
                var y = c[k] * y1[k] - y2[k];
                y2[k] = y1[k];
                y1[k] = y;
                s += y * amp[k];
                amp[k] *= decay[k];
            }
            var at = i0 + i;
            // Skipped only after the recurrence has advanced, so a note starting before the buffer
            // enters at the right phase.
            if (at < 0) continue;
            if (at >= l.Length) break;
            var t = i / (double)rate;
            var v = (float)(s * Adsr(t, t < dur, dur, 0.003, release));
            l[at] += v * gl;
            r[at] += v * gr;
        }
    }

    public void Lead(Timbre timbre, double start, double dur, double hz, float gain, float pan)
    {
        switch (timbre)
        {
            case Timbre.Bell:
                Render(start, dur, 0.6, pan, gain, (t, held) =>
                {
                    var env = Adsr(t, held, dur, 0.005, 0.6) * Math.Exp(-t / 1.1);
                    // Modulation depth falls from 1.9 towards 0.3, so the strike is bright and the
                    // tail nearly a pure sine.
                    var index = 0.3 + 1.6 * Math.Exp(-t / 0.25);
                    return env * Math.Sin(Tau * hz * t + index * Math.Sin(Tau * hz * t));
                });
                break;
            case Timbre.Flute:
                Render(start, dur, 0.15, pan, gain, (t, held) =>
                {
                    var env = Adsr(t, held, dur, 0.07, 0.15);
                    var vib = 1 + (t > 0.18 ? 0.004 * Math.Sin(Tau * 5 * t) : 0);
                    var ph = Tau * hz * vib * t;
                    return env * (Math.Sin(ph) + 0.15 * Math.Sin(2 * ph) + 0.05 * Math.Sin(3 * ph)) / 1.2;
                });
                break;
            default:
                Pluck(start, dur, hz, gain * 1.8f, pan);
                break;
        }
    }

    public void Shaker(double start, float gain, ulong seed)
    {
        var rng = new Rng(seed);
        double prev = 0;
        // The closure carries rng and prev from sample to sample, so it relies on Render calling
        // it once per sample in order. Subtracting the previous noise value thins out the low
        // frequencies.
        Render(start, 0.06, 0.0, 0.2f, gain, (t, _) =>
        {
            var noise = rng.NextDouble() * 2 - 1;
            var hp = noise - prev;
            prev = noise;
            return hp * Math.Exp(-t / 0.025);
        });
    }

    /// <summary>Adds a note: the sample function gets the time since the note began and whether the key is still held.</summary>
    private void Render(double start, double dur, double release, float pan, float gain, Func<double, bool, double> sample)
    {
        var i0 = (int)(start * rate);
        var count = (int)((dur + release) * rate);
        var (gl, gr) = Pan(gain, pan);
        for (var i = 0; i < count; i++)
        {
            var at = i0 + i;
            if (at < 0) continue;
            if (at >= l.Length) break;
            var t = i / (double)rate;
            var s = (float)sample(t, t < dur);
            l[at] += s * gl;
            r[at] += s * gr;
        }
    }

    /// <summary>Equal-power panning gains for a pan from −1 (left) to 1 (right).</summary>
    private static (float L, float R) Pan(float gain, float pan) =>
        (gain * (float)Math.Cos((pan + 1) * Math.PI / 4), gain * (float)Math.Sin((pan + 1) * Math.PI / 4));

    /// <summary>Linear attack, full sustain while held, then a linear release from the level at key-up.</summary>
    private static double Adsr(double t, bool held, double dur, double attack, double release)
    {
        // Attack must be above zero, or t = 0 gives NaN. A key released mid-attack fades from the
        // level reached: with attack 0.6, dur 0.3 and release 0.8, the level is 0.5 at key-up and
        // 0.25 at t = 0.7.
        var up = Math.Min(1, t / attack);
        if (held) return up;
        var atRelease = Math.Min(1, dur / attack);
        return release <= 0 ? 0 : atRelease * Math.Max(0, 1 - (t - dur) / release);
    }

    private const double Tau = Math.PI * 2;
}
