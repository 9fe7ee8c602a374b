namespace Tintabloom.Media;

public static partial class SoundSynth
{
    // C major pentatonic over two octaves from C5, for the melody.
    private static readonly int[] melodyScale = [72, 74, 76, 79, 81, 84, 86, 88, 91, 93];

    // Bar chords (root, third, fifth) of a gentle I-vi-IV-V progression.
    private static readonly int[][] progression =
    [
        [60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62],
        [60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62],
    ];

    /// <summary>The built-in background track: eight bars of a soft pentatonic tune that loops without a seam.</summary>
    public static byte[] DefaultMusic() => EncodeWav(SongSamples(seed: 7, bpm: 88));

    /// <summary>A looping song for a seed: the same progression with its own melody, normalised mono samples.</summary>
    public static float[] SongSamples(int seed, double bpm = 88)
    {
        var beat = 60.0 / bpm;
        var seconds = progression.Length * 4 * beat;
        var samples = Render(SongNotes(seed, beat), seconds, wrap: true);
        Normalize(samples);
        return samples;
    }

    /// <summary>The notes of <see cref="SongSamples"/>: bass, a soft arpeggio and a melody that walks the scale.</summary>
    public static List<SynthNote> SongNotes(int seed, double beat)
    {
        var random = new Random(seed);
        var notes = new List<SynthNote>();
        var degree = 2;
        for (var bar = 0; bar < progression.Length; bar++)
        {
            var chord = progression[bar];
            var t0 = bar * 4 * beat;
            notes.Add(new SynthNote(t0, beat * 2.2, Frequency(chord[0] - 24), 0.5f));
            notes.Add(new SynthNote(t0 + 2 * beat, beat * 2.2, Frequency(chord[0] - 12), 0.35f));
            int[] pattern = [0, 2, 1, 2, 0, 2, 1, 2];
            for (var e = 0; e < 8; e++)
                notes.Add(new SynthNote(t0 + e * beat / 2, beat * 1.2, Frequency(chord[pattern[e]]), 0.12f, 0.35f));

            var t = 0.0;
            while (t < 4)
            {
                var length = random.Next(4) switch { 0 => 0.5, 3 => 2.0, _ => 1.0 };
                if (t + length > 4) length = 4 - t;
                if (random.Next(6) > 0)
                {
                    degree = Math.Clamp(degree + random.Next(-2, 3), 0, melodyScale.Length - 1);
                    // The bar's last note rests on a chord tone so that every phrase settles.
                    if (t + length >= 4) degree = NearestChordTone(degree, chord);
                    notes.Add(new SynthNote(t0 + t * beat, beat * (length + 0.8), Frequency(melodyScale[degree]), 0.28f, 0.05f));
                }
                t += length;
            }
        }
        return notes;
    }

    private static int NearestChordTone(int degree, int[] chord)
    {
        var best = degree;
        var bestDistance = int.MaxValue;
        for (var d = 0; d < melodyScale.Length; d++)
        {
            if (!chord.Any(c => (melodyScale[d] - c) % 12 == 0)) continue;
            var distance = Math.Abs(d - degree);
            if (distance < bestDistance) (best, bestDistance) = (d, distance);
        }
        return best;
    }
}
