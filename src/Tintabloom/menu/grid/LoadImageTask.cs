using Tintabloom.Data;

namespace Tintabloom.Menu;

/// <summary>One image load in flight for a cell.</summary>
public sealed class LoadImageTask
{
    /// <summary>Index of the position the load is for.</summary>
    public int itemIndex;

    /// <summary>The cell; cleared when the cell is destroyed.</summary>
    public ItemDataSource? targetObject;

    /// <summary>The record whose image is loaded.</summary>
    public GameData gameData = null!;

    /// <summary>Cancelled by a clean, so that no load keeps the grid waiting.</summary>
    public CancellationTokenSource cancel = new();
}
