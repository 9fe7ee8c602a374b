namespace Tintabloom.Tools;

/// <summary>A point file's bare array, wrapped under the key dataList.</summary>
public sealed class PaintPointDataList
{
    public List<PaintPoint> dataList = new();
}
