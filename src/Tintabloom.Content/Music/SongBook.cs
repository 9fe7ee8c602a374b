namespace Tintabloom.Content.Music;

/// <summary>The songs the catalogue publishes.</summary>
public static class SongBook
{
    /// <summary>The id of the game's built-in track, which has no file.</summary>
    public const string DEFAULT_ID = "default_bg";

    /// <summary>The three published songs, in the order of the music list.</summary>
    public static readonly IReadOnlyList<Song> All = new[]
    {
        new Song("song_meadow", "Morning Meadow", "Bright and easy", 96, 60, false, new[] { 0, 4, 5, 3 }, Timbre.Bell, 11),
        new Song("song_lantern", "Lantern Walk", "Slow and dreamy", 72, 57, true, new[] { 0, 5, 2, 6 }, Timbre.Flute, 23),
        new Song("song_paper_boats", "Paper Boats", "Light and playful", 108, 55, false, new[] { 0, 5, 3, 4 }, Timbre.Pluck, 37),
    };
}
