namespace Tintabloom.Content.Compile.Formats;

/// <summary>The piece file's JSON root: the palette in order.</summary>
public sealed class PieceFileDto
{
    public List<PieceColorDto> colors = new();
}
