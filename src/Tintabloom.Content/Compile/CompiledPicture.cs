namespace Tintabloom.Content.Compile;

/// <summary>
/// A picture the compiler has published into a content tree: its catalogue facts and the files it wrote,
/// as paths relative to the tree root (for example "pictures/12/piece.json.gz").
/// </summary>
public sealed record CompiledPicture
{
    /// <summary>The stable picture id; local progress files of players are keyed by it.</summary>
    public required int Id { get; init; }

    /// <summary>The source's stable key (file name without extension, or generator name and seed).</summary>
    public required string Key { get; init; }

    public required string Title { get; init; }

    /// <summary>One of the catalogue's category keys, e.g. "animals", "flowers", "mandala".</summary>
    public required string Category { get; init; }

    /// <summary>1 = line art with a walls map; 2 = code image over an origin image.</summary>
    public required int Version { get; init; }

    public required int RegionCount { get; init; }
    public required int ColorCount { get; init; }

    /// <summary>Gzip JSON of the palette and regions ("pictures/{id}/piece.json.gz").</summary>
    public required string PieceFile { get; init; }

    /// <summary>Version 1: gzip JSON of the walls ("map.json.gz"); version 2: the code image PNG ("map.png").</summary>
    public required string MapFile { get; init; }

    /// <summary>The line art PNG, transparent background ("image.png").</summary>
    public required string ImageFile { get; init; }

    /// <summary>Version 2 only: the fully coloured picture ("origin.png").</summary>
    public string? OriginFile { get; init; }

    /// <summary>A small catalogue thumbnail PNG ("thumb.png").</summary>
    public required string ThumbFile { get; init; }

    /// <summary>A ready-made image of the finished picture ("finished.png"), or null.</summary>
    public string? FinishedFile { get; init; }

    /// <summary>Names of the source and of its author for credits, when known.</summary>
    public string? Author { get; init; }
}
