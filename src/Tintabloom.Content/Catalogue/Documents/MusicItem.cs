namespace Tintabloom.Content.Catalogue.Documents;

/// <summary>One track of the music list.</summary>
public sealed class MusicItem
{
    /// <summary>Key of the track; the game stores the song as this id plus ".mp3".</summary>
    public string? id;
    public string? title;
    public string? subTitle;

    /// <summary>Root-relative address of the audio file; none for the built-in track.</summary>
    public string? url;
}
