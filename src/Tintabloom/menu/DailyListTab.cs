using Tintabloom.Data;

namespace Tintabloom.Menu;

/// <summary>Tab 1 until the daily feature replaces it: the daily pictures in the grid, complete (no hide filter).</summary>
public sealed class DailyListTab : MenuTab
{
    /// <summary>Creates the tab.</summary>
    public DailyListTab(MainMenuController menu) : base(menu, 1, "Daily", "today")
    {
        RaycastTarget = false;
    }

    /// <inheritdoc/>
    public override bool UsesGrid => true;

    /// <inheritdoc/>
    public override void OnTabSelected() =>
        _ = menu.ShowGridList(GlobalData.dailyDataList?.dataList ?? new List<GameData>(), MainMenuController.DEFAULT_PADDING_TOP, hideColored: false);

    /// <inheritdoc/>
    public override Task OnTabRestored(CancellationToken ct)
    {
        menu.RestoreGridList(GlobalData.dailyDataList?.dataList ?? new List<GameData>(), MainMenuController.DEFAULT_PADDING_TOP, GlobalGameState.selectedGameItemIndex, hideColored: false);
        return Task.CompletedTask;
    }
}
