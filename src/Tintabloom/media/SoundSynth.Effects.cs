namespace Tintabloom.Media;

public static partial class SoundSynth
{
    private const int C5 = 72, D5 = 74, E5 = 76, G5 = 79, A5 = 81, C6 = 84, E6 = 88, G6 = 91, A6 = 93;

    /// <summary>A short soft tap for buttons.</summary>
    public static byte[] ButtonClick() => ToWav(
    [
        new SynthNote(0, 0.08, Frequency(C6), 1f),
        new SynthNote(0, 0.06, Frequency(C5), 0.35f),
    ], 0.09);

    /// <summary>A rising arpeggio for opening a picture.</summary>
    public static byte[] OpenImage() => ToWav(Arpeggio([C5, E5, G5, C6], 0.06, 0.35, 0.8f, 0.15f), 0.6);

    /// <summary>A two-note chime for a completed colour.</summary>
    public static byte[] ColorFinished() => ToWav(
    [
        new SynthNote(0, 0.45, Frequency(G5), 0.8f),
        new SynthNote(0.09, 0.6, Frequency(C6), 0.9f),
        new SynthNote(0.09, 0.6, Frequency(C6 + 7), 0.15f),
    ], 0.7);

    /// <summary>A quick high sparkle for a hint.</summary>
    public static byte[] Hint() => ToWav(Arpeggio([E6, G6, A6], 0.045, 0.25, 0.6f, 0f), 0.36);

    /// <summary>A pentatonic run that lands on a held chord, for a finished picture.</summary>
    public static byte[] Win()
    {
        var notes = Arpeggio([C5, D5, E5, G5, A5, C6], 0.08, 0.3, 0.7f, 0.1f);
        foreach (var n in new[] { C5, E5, G5, C6 }) notes.Add(new SynthNote(0.5, 1.3, Frequency(n), 0.45f, 0.1f));
        return ToWav(notes, 1.9);
    }

    private static List<SynthNote> Arpeggio(int[] midi, double spacing, double duration, float gain, float brightness) =>
        midi.Select((m, i) => new SynthNote(i * spacing, duration, Frequency(m), gain, brightness)).ToList();
}
