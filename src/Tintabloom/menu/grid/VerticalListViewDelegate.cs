namespace Tintabloom.Menu;

/// <summary>The listener of a picture grid: scrolling and cell taps.</summary>
public interface VerticalListViewDelegate
{
    /// <summary>The content moved by <paramref name="delta"/> units (positive toward the end of the list).</summary>
    void OnScroll(float delta);

    /// <summary>A cell was tapped.</summary>
    void OnItemSelected(int itemIndex, ItemDataSource cell);
}
