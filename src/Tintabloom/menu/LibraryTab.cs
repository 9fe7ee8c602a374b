using Tintabloom.Data;

namespace Tintabloom.Menu;

/// <summary>Tab 0: the selected category's pictures in the grid, under the top panel; finished ones may be hidden.</summary>
public sealed class LibraryTab : MenuTab
{
    /// <summary>Creates the tab.</summary>
    public LibraryTab(MainMenuController menu) : base(menu, 0, "Library", "photo_library")
    {
        RaycastTarget = false;
    }

    /// <inheritdoc/>
    public override bool UsesGrid => true;

    /// <inheritdoc/>
    public override bool ShowsTopPanel => true;

    /// <inheritdoc/>
    public override void OnTabSelected()
    {
        menu.verticalListView.enableHideColored = true;
        if (GlobalData.ListCategory.Count == 0) return;
        if (GlobalGameState.selectedCategoryIndex < 0 || GlobalGameState.selectedCategoryIndex >= GlobalData.ListCategory.Count)
        {
            GlobalGameState.selectedCategoryIndex = 0;
            menu.SelectCategoryAtIndex(0);
        }
        menu.ResetTopPanel();
        if (GlobalData.ListGameData.Count == 0) menu.LoadGameDataForCategory(GlobalData.ListCategory[GlobalGameState.selectedCategoryIndex]);
        else _ = menu.ShowGridList(GlobalData.ListGameData, menu.LibraryTopSpace, hideColored: true);
    }

    /// <inheritdoc/>
    public override Task OnTabRestored(CancellationToken ct)
    {
        menu.RestoreGridList(GlobalData.ListGameData, menu.LibraryTopSpace, GlobalGameState.selectedGameItemIndex, hideColored: true);
        menu.OnScroll(0);
        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    public override void OnTabReselected()
    {
        base.OnTabReselected();
        menu.ResetTopPanel();
    }
}
