namespace Tintabloom.Content.Compile.Formats;

/// <summary>The version-1 map file's JSON root.</summary>
public sealed class WallsFileDto
{
    /// <summary>One entry per row.</summary>
    public List<WallDto> walls = new();
}
