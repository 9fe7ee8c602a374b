using System.Numerics;
using Tintabloom.Data;
using Tintabloom.Engine.UI;

namespace Tintabloom.Menu;

/// <summary>Tab 0: the selected category's pictures in the grid, under the top panel; finished ones may be hidden.</summary>
public sealed class LibraryTab : MenuTab
{
    /// <summary>Says why a category shows no pictures.</summary>
    public readonly Text lbEmpty;

    /// <summary>Creates the tab.</summary>
    public LibraryTab(MainMenuController menu) : base(menu, 0, "Library", "photo_library")
    {
        RaycastTarget = false;
        lbEmpty = AddEmptyNote("library empty");
        // Under the top panel, where the pictures would start.
        lbEmpty.Anchor = Anchors.TopStretch;
        lbEmpty.Pivot = new Vector2(0.5f, 0);
        lbEmpty.SizeDelta = new Vector2(-120, 200);
    }

    /// <summary>Hides the note while a category loads.</summary>
    public void HideEmpty() => lbEmpty.Active = false;

    /// <summary>Shows the note when the selected category has no pictures (the bonus one says how to get some).</summary>
    public void UpdateEmpty()
    {
        int i = GlobalGameState.selectedCategoryIndex;
        var category = i >= 0 && i < GlobalData.ListCategory.Count ? GlobalData.ListCategory[i] : null;
        lbEmpty.Active = category != null && GlobalData.ListGameData.Count == 0;
        lbEmpty.Value = category?.bonus == true
            ? "Bonus pictures show here.\nOpen a bonus link, or claim an achievement's reward."
            : "No pictures here yet.";
        lbEmpty.AnchoredPosition = new Vector2(0, menu.LibraryTopSpace + 120);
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
        HideEmpty();
        if (GlobalData.ListGameData.Count == 0) menu.LoadGameDataForCategory(GlobalData.ListCategory[GlobalGameState.selectedCategoryIndex]);
        else _ = menu.ShowGridList(GlobalData.ListGameData, menu.LibraryTopSpace, hideColored: true);
    }

    /// <inheritdoc/>
    public override Task OnTabRestored(CancellationToken ct)
    {
        menu.RestoreGridList(GlobalData.ListGameData, menu.LibraryTopSpace, GlobalGameState.selectedGameItemIndex, hideColored: true);
        UpdateEmpty();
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
