namespace Tintabloom.Data;

/// <summary>The finished-pieces file: the filled regions in fill order.</summary>
public sealed class FinishedPieceDataList
{
    /// <summary>Nullable on purpose: a document whose list is null is read as legacy text.</summary>
    public List<FinishedPiece>? dataList = new();
}
