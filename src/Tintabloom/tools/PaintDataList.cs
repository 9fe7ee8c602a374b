namespace Tintabloom.Tools;

/// <summary>"PAINTDATA.txt"'s bare array, wrapped under the key dataList.</summary>
public sealed class PaintDataList
{
    public List<PaintData> dataList = new();
}
