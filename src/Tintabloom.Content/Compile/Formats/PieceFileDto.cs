namespace Tintabloom.Content.Compile.Formats;

/// <summary>The piece file's JSON root: the palette in order.</summary>
public sealed class PieceFileDto
{
    /// <summary>Palette colours in palette order.</summary>
    public List<PieceColorDto> colors = new();
}
