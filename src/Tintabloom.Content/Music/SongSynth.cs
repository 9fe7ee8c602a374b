namespace Tintabloom.Content.Music;

/// <summary>
/// A small synthesiser: pad chords, a bass, an arpeggio, a pentatonic melody and a soft shaker, with a
/// ping-pong echo, faded at both ends and normalised below full scale so nothing clips.
/// </summary>
public static class SongSynth
{
    /// <summary>Changes whenever the synthesiser's sound changes, so cached song files are rendered again.</summary>
    public const string VERSION = "synth-1";

    /// <summary>The peak level of every rendered song (about −1.5 dBFS), leaving headroom for lossy encoding.</summary>
    public const float PEAK = 0.84f;

    private static readonly int[] major = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] minor = { 0, 2, 3, 5, 7, 8, 10 };
    private static readonly int[] majorPenta = { 0, 2, 4, 7, 9 };
    private static readonly int[] minorPenta = { 0, 3, 5, 7, 10 };

    // Rhythms of one bar in eighth notes.
    private static readonly int[][] rhythms =
    {
        new[] { 2, 2, 2, 2 }, new[] { 3, 1, 2, 2 }, new[] { 2, 1, 1, 4 }, new[] { 4, 2, 2 }, new[] { 1, 1, 2, 4 },
        new[] { 2, 2, 4 }, new[] { 3, 3, 2 }, new[] { 6, 2 },
    };

    /// <summary>Renders the song as interleaved stereo floats in [−PEAK, PEAK].</summary>
    public static float[] Render(Song song, double seconds, int sampleRate = 44100)
    {
        var (l, r) = Mix(song, seconds, sampleRate);
        Master(l, r, sampleRate);
        var outp = new float[l.Length * 2];
        for (var i = 0; i < l.Length; i++)
        {
            outp[2 * i] = l[i];
            outp[2 * i + 1] = r[i];
        }
        return outp;
    }

    /// <summary>Renders the song straight into a 16-bit stereo WAV file, the same samples as <see cref="Render"/> without an interleaved copy.</summary>
    public static byte[] RenderWav(Song song, double seconds, int sampleRate = 44100)
    {
        var (l, r) = Mix(song, seconds, sampleRate);
        Master(l, r, sampleRate);
        return Tintabloom.Engine.Audio.WavEncoder.Encode(l, r, sampleRate);
    }

    private static (float[] l, float[] r) Mix(Song song, double seconds, int sampleRate)
    {
        var n = Math.Max(1, (int)(seconds * sampleRate));
        var l = new float[n];
        var r = new float[n];
        var beat = 60.0 / song.Bpm;
        var bar = beat * 4;
        var bars = Math.Max(1, (int)Math.Ceiling(seconds / bar));
        var scale = song.Minor ? minor : major;
        var penta = song.Minor ? minorPenta : majorPenta;
        var rng = new Rng(song.Seed);
        var melody = Melody(song, penta, scale, new Rng(song.Seed * 31 + 7));
        var v = new Voices(l, r, sampleRate);

        for (var b = 0; b < bars; b++)
        {
            var t0 = b * bar;
            var degree = song.Progression[b % song.Progression.Length];
            var chord = new[] { 0, 2, 4 }.Select(k => Note(song.RootMidi - 12, scale, degree + k)).ToArray();
            var intro = b < 2;
            var outro = b >= bars - 2;
            var breakdown = bars > 20 && b % 16 >= 12;

            // Pad: the chord held over the bar, one octave up, spread across the field.
            foreach (var (m, k) in chord.Select((m, k) => (m + 12, k)))
                v.Pad(t0, bar, Hz(m), 0.055f, -0.5f + 0.5f * k);

            if (!intro && !outro)
            {
                // Bass on beats one and three.
                v.Bass(t0, beat * 1.8, Hz(chord[0] - 12), breakdown ? 0.12f : 0.2f);
                v.Bass(t0 + 2 * beat, beat * 1.8, Hz(chord[b % 2 == 0 ? 0 : 2] - 12), breakdown ? 0.1f : 0.17f);
            }

            // Arpeggio of the chord in eighths, quiet, up and down.
            if (!outro)
            {
                var arp = new[] { 0, 1, 2, 1, 0, 2, 1, 2 };
                for (var e = 0; e < 8; e++)
                    v.Pluck(t0 + e * beat / 2, beat * 0.9, Hz(chord[arp[e]] + 12), 0.05f, e % 2 == 0 ? 0.35f : -0.35f);
            }

            // Melody from bar 2, resting in the breakdown and the outro.
            if (!intro && !outro && !breakdown)
            {
                foreach (var (start, len, midi, vel) in melody[(b - 2) % melody.Count])
                {
                    var lead = midi + ((b / 8) % 2 == 1 && song.Lead != Timbre.Flute ? 12 : 0);
                    v.Lead(song.Lead, t0 + start * beat / 2, len * beat / 2, Hz(lead), 0.16f * vel, 0.1f);
                }
            }

            // Shaker on the off-beats, only in the full sections.
            if (!intro && !outro && !breakdown)
                for (var e = 1; e < 8; e += 2)
                    v.Shaker(t0 + e * beat / 2, 0.025f + 0.01f * (float)rng.NextDouble(), rng.Next());
        }

        Echo(l, r, (int)(sampleRate * beat * 0.75), 0.22f, 0.35f);
        return (l, r);
    }

    /// <summary>Eight bars of melody: (start, length in eighths, MIDI note, velocity) per note, per bar.</summary>
    private static List<List<(int Start, int Length, int Midi, float Velocity)>> Melody(Song song, int[] penta, int[] scale, Rng rng)
    {
        var bars = new List<List<(int, int, int, float)>>();
        var index = 5; // pentatonic steps above the tonic an octave down from the lead range
        for (var b = 0; b < 8; b++)
        {
            var degree = song.Progression[(b + 2) % song.Progression.Length];
            var pcs = new[] { 0, 2, 4 }.Select(k => Mod(scale[Mod(degree + k, 7)], 12)).ToHashSet();
            // Bars 5 to 8 echo bars 1 to 4 with a new ending, so the tune has a shape to remember.
            var rhythm = b is >= 4 and < 7 ? null : rhythms[(int)(rng.Next() % (ulong)rhythms.Length)];
            if (rhythm is null)
            {
                bars.Add(bars[b - 4].Select(x => x).ToList());
                continue;
            }
            var notes = new List<(int, int, int, float)>();
            var pos = 0;
            foreach (var len in rhythm)
            {
                var step = (int)(rng.Next() % 7) switch { 0 => -2, 1 or 2 => -1, 3 => 0, 4 or 5 => 1, _ => 2 };
                index = Math.Clamp(index + step, 2, 11);
                if (pos % 4 == 0) index = Snap(index, penta, pcs);
                var rest = pos != 0 && rng.NextDouble() < 0.12;
                if (!rest)
                    notes.Add((pos, len, song.RootMidi + Penta(penta, index), pos % 4 == 0 ? 1f : 0.8f));
                pos += len;
            }
            bars.Add(notes);
        }
        // The phrase ends on the tonic.
        var last = bars[^1];
        if (last.Count > 0)
        {
            var (s, len, _, vel) = last[^1];
            last[^1] = (s, len, song.RootMidi + 12, vel);
        }
        return bars;
    }

    private static int Snap(int index, int[] penta, HashSet<int> chordPcs)
    {
        for (var d = 0; d <= 2; d++)
            foreach (var c in new[] { index - d, index + d })
                if (c is >= 2 and <= 11 && chordPcs.Contains(Mod(penta[Mod(c, penta.Length)], 12))) return c;
        return index;
    }

    private static int Penta(int[] penta, int index) => 12 * (int)Math.Floor(index / (double)penta.Length) + penta[Mod(index, penta.Length)];

    private static int Note(int root, int[] scale, int degree) => root + 12 * (int)Math.Floor(degree / 7.0) + scale[Mod(degree, 7)];

    private static int Mod(int a, int m) => ((a % m) + m) % m;

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A ping-pong echo whose repeats are darkened by a one-pole low-pass.</summary>
    private static void Echo(float[] l, float[] r, int delay, float send, float feedback)
    {
        if (delay <= 0 || delay >= l.Length) return;
        // Only the last delay's worth of dry and wet samples is ever read again: rings of that length, not
        // whole-song copies, so a song's render stays small.
        var dryL = new float[delay];
        var dryR = new float[delay];
        var wetL = new float[delay];
        var wetR = new float[delay];
        float lpL = 0, lpR = 0;
        for (var i = 0; i < l.Length; i++)
        {
            var j = i % delay;
            float outL = 0, outR = 0;
            if (i >= delay)
            {
                var inL = send * dryR[j] + feedback * wetR[j];
                var inR = send * dryL[j] + feedback * wetL[j];
                lpL += 0.35f * (inL - lpL);
                lpR += 0.35f * (inR - lpR);
                outL = lpL;
                outR = lpR;
            }
            dryL[j] = l[i];
            dryR[j] = r[i];
            wetL[j] = outL;
            wetR[j] = outR;
            l[i] += outL;
            r[i] += outR;
        }
    }

    /// <summary>Fades both ends, removes any offset and scales the loudest sample to <see cref="PEAK"/>, in place.</summary>
    private static void Master(float[] l, float[] r, int sampleRate)
    {
        var n = l.Length;
        var fadeIn = Math.Min(n / 4, (int)(0.3 * sampleRate));
        var fadeOut = Math.Min(n / 3, 3 * sampleRate);
        double meanL = 0, meanR = 0;
        for (var i = 0; i < n; i++) { meanL += l[i]; meanR += r[i]; }
        meanL /= n;
        meanR /= n;
        var peak = 1e-9;
        for (var i = 0; i < n; i++)
        {
            var g = 1.0;
            if (i < fadeIn) g = i / (double)fadeIn;
            if (i >= n - fadeOut) g = Math.Min(g, (n - 1 - i) / (double)fadeOut);
            l[i] = (float)((l[i] - meanL) * g);
            r[i] = (float)((r[i] - meanR) * g);
            peak = Math.Max(peak, Math.Max(Math.Abs(l[i]), Math.Abs(r[i])));
        }
        var scale = (float)(PEAK / peak);
        for (var i = 0; i < n; i++)
        {
            l[i] = Math.Clamp(l[i] * scale, -PEAK, PEAK);
            r[i] = Math.Clamp(r[i] * scale, -PEAK, PEAK);
        }
    }
}
