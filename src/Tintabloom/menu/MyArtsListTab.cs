using Tintabloom.Data;

namespace Tintabloom.Menu;

/// <summary>Tab 2 until the My Arts feature replaces it: the user's works, most recent first, in the grid.</summary>
public sealed class MyArtsListTab : MenuTab
{
    /// <summary>Creates the tab.</summary>
    public MyArtsListTab(MainMenuController menu) : base(menu, 2, "My Arts", "brush")
    {
        RaycastTarget = false;
    }

    /// <inheritdoc/>
    public override bool UsesGrid => true;

    private int TopSpace => (int)menu.topPaddingSafeArea + MainMenuController.DEFAULT_PADDING_TOP;

    /// <inheritdoc/>
    public override void OnTabSelected() => _ = menu.ShowGridList(new List<GameData>(GlobalData.myArtDataList.dataList), TopSpace, hideColored: false);

    /// <inheritdoc/>
    public override Task OnTabRestored(CancellationToken ct)
    {
        menu.RestoreGridList(new List<GameData>(GlobalData.myArtDataList.dataList), TopSpace, GlobalGameState.selectedGameItemIndex, hideColored: false);
        return Task.CompletedTask;
    }
}
