using Tintabloom.Data;

namespace Tintabloom.Menu;

/// <summary>The banner pager as the menu drives it; it lives in the top panel's pager slot.</summary>
public interface IMenuPager
{
    /// <summary>Builds the cards of the pages; false when there is nothing to show (the slot then hides).</summary>
    bool PreparePages(PageItemDataList? pages);

    /// <summary>Removes the cards and their images.</summary>
    void Clean();

    /// <summary>Stops moving (the top panel is hidden or the grid scrolls it away).</summary>
    void SuspendLayout();

    /// <summary>Moves again.</summary>
    void ResumeLayout();

    /// <summary>The grid moved: the idle time before the next automatic advance starts again.</summary>
    void HoldIdle();
}
