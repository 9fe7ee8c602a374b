namespace Tintabloom.Content.Catalogue;

/// <summary>What a catalogue build published.</summary>
public sealed record CatalogueBuildResult
{
    /// <summary>The addresses of every document and file the builder wrote or kept, root-relative.</summary>
    public required IReadOnlyList<string> Documents { get; init; }

    /// <summary>Pictures left out, each with the reason.</summary>
    public required IReadOnlyList<string> Skipped { get; init; }

    /// <summary>The pictures published.</summary>
    public required int PictureCount { get; init; }

    /// <summary>The categories of the category list, the bonus category included.</summary>
    public required int CategoryCount { get; init; }

    /// <summary>The extension of the song files (".mp3" or ".wav").</summary>
    public required string SongExtension { get; init; }
}
