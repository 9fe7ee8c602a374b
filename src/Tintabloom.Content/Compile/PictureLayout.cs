namespace Tintabloom.Content.Compile;

/// <summary>
/// What a picture will look like in the tree before it is compiled: its version and the names of its files, as
/// <see cref="PictureCompiler"/> writes them. A catalogue can list a picture on that alone and compile it later.
/// </summary>
public static class PictureLayout
{
    /// <summary>1 for line art (SVG), 2 for raster and generated art.</summary>
    public static int VersionOf(PictureSource source) =>
        source.Generator is null && string.Equals(Path.GetExtension(source.Source ?? ""), ".svg", StringComparison.OrdinalIgnoreCase) ? 1 : 2;

    /// <summary>The record the compiler will publish, with region and colour counts unknown (0).</summary>
    public static CompiledPicture Expected(PictureSource source)
    {
        var version = VersionOf(source);
        var rel = $"pictures/{source.Id}";
        return new CompiledPicture
        {
            Id = source.Id, Key = source.Key, Title = source.Title, Category = source.Category, Version = version,
            RegionCount = 0, ColorCount = 0,
            PieceFile = $"{rel}/piece.json.gz", MapFile = version == 1 ? $"{rel}/map.json.gz" : $"{rel}/map.png",
            ImageFile = $"{rel}/image.png", OriginFile = version == 2 ? $"{rel}/origin.png" : null, ThumbFile = $"{rel}/thumb.png",
            FinishedFile = source.Finished ? $"{rel}/finished.png" : null, Author = source.Author,
        };
    }
}
