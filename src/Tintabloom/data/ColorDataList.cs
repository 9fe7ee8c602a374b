namespace Tintabloom.Data;

/// <summary>The piece file: the palette in order, each colour with its regions.</summary>
public sealed class ColorDataList
{
    public List<ColorData> colors = new();
}
