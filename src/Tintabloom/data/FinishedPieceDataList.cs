namespace Tintabloom.Data;

/// <summary>The finished-pieces file: the filled regions in fill order.</summary>
public sealed class FinishedPieceDataList
{
    public List<FinishedPiece>? dataList = new();
}
