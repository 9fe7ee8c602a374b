using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Engine.UI;

namespace Tintabloom.Menu;

/// <summary>
/// Tab 1, the daily pictures up to today under their month headers, all shown (no hide filter). The list comes
/// from the catalogue load; when it is missing or empty the tab fetches it, one load at a time, and a reply that
/// arrives after the user left the tab is dropped.
/// </summary>
public sealed class DailyTab : MenuTab
{
    /// <summary>Space above the first row.</summary>
    public const int TOP_SPACE = 50;

    /// <summary>Shown when there are no daily pictures.</summary>
    public readonly Text lbEmpty;

    /// <summary>A daily load is running.</summary>
    public bool isLoading;

    /// <summary>Creates the tab.</summary>
    public DailyTab(MainMenuController menu) : base(menu, 1, "Daily", "today")
    {
        RaycastTarget = false;
        lbEmpty = AddEmptyNote("daily empty", "No daily pictures yet.\nCome back tomorrow!");
    }

    /// <inheritdoc/>
    public override bool UsesGrid => true;

    /// <inheritdoc/>
    public override void OnTabSelected()
    {
        menu.verticalListView.enableHideColored = false;
        if (GlobalData.dailyDataList is { dataList.Count: > 0 } list) Show(list);
        else if (!isLoading) _ = menu.Run(AsyncLoadDailyItem, nameof(AsyncLoadDailyItem));
    }

    /// <inheritdoc/>
    public override Task OnTabRestored(CancellationToken ct)
    {
        var list = GlobalData.dailyDataList?.dataList ?? new List<GameData>();
        lbEmpty.Active = list.Count == 0;
        menu.RestoreGridList(list, TOP_SPACE, GlobalGameState.selectedGameItemIndex, hideColored: false);
        return Task.CompletedTask;
    }

    /// <summary>Downloads the daily pictures, keeps those up to today and shows them (an empty list when the download fails or lists none).</summary>
    public async Task AsyncLoadDailyItem(CancellationToken ct)
    {
        if (isLoading) return;
        isLoading = true;
        try
        {
            await Frames.Next(ct);
            var list = await MainMenuController.Fetch<GameDataList>(menu.dailyArtUrl, ct);
            if (list == null) Log.Warn("daily: the daily pictures did not load");
            // A reply that comes after the user left the tab is dropped; the next visit loads again.
            if (!IsShown) return;
            list ??= new GameDataList();
            list.dataList.RemoveAll(g => g == null);
            GlobalData.DailyFilter(list, GlobalData.Clock());
            GlobalData.dailyDataList = list;
            Show(list);
        }
        finally
        {
            isLoading = false;
        }
    }

    private void Show(GameDataList list)
    {
        lbEmpty.Active = list.dataList.Count == 0;
        _ = menu.ShowGridList(list.dataList, TOP_SPACE, hideColored: false);
    }
}
