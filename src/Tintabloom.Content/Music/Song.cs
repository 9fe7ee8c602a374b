namespace Tintabloom.Content.Music;

/// <summary>The recipe of a synthesised song: key, tempo, chords and lead voice; the seed picks the melody.</summary>
/// <param name="Id">Key of the track in the music list.</param>
/// <param name="Title">Title shown in the music dialog.</param>
/// <param name="SubTitle">Second line in the music dialog.</param>
/// <param name="Bpm">Beats per minute (four beats to the bar).</param>
/// <param name="RootMidi">MIDI note of the key's tonic around middle C.</param>
/// <param name="Minor">Natural minor instead of major.</param>
/// <param name="Progression">Scale degrees (0-based) of the chords, one per bar, repeated.</param>
/// <param name="Lead">Voice of the melody.</param>
/// <param name="Seed">Seed of the melody and the small variations.</param>
public sealed record Song(string Id, string Title, string SubTitle, int Bpm, int RootMidi, bool Minor, int[] Progression, Timbre Lead, ulong Seed)
{
    /// <summary>A stamp that changes whenever anything that shapes the sound changes.</summary>
    public string Recipe => $"{Id}:{Bpm}:{RootMidi}:{Minor}:{string.Join('.', Progression)}:{Lead}:{Seed}";
}
