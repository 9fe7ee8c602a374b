using System.Numerics;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Engine.UI;
using Tintabloom.Media;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>
/// Tab 2, My Arts: the user's works under two filters, in progress and finished, most recently touched first.
/// The list is filtered afresh every time the tab opens, so a work changed or deleted elsewhere shows as it is.
/// </summary>
public sealed class MyArtsTab : MenuTab
{
    /// <summary>The grid starts this far below the top (title bar and gap).</summary>
    public const int MY_ART_TOP_SPACE = 178;

    /// <summary>The works under the current filter, in the order of My Arts.</summary>
    public readonly List<GameData> listActiveMyArt = new();

    /// <summary>The title bar with the filters.</summary>
    public readonly MyArtsTitleBar pnlMyArtTitle = new();

    /// <summary>Shown when the filter lists no work.</summary>
    public readonly Text lbEmpty;

    /// <summary>"Import a picture": floats above the tab bar.</summary>
    public readonly Button btnImport;

    /// <summary>Raised when "Import a picture" is pressed.</summary>
    public event Action? ImportClicked;

    private int bindSerial;

    /// <summary>Creates the tab.</summary>
    public MyArtsTab(MainMenuController menu) : base(menu, 2, "My Arts", "brush")
    {
        RaycastTarget = false;
        lbEmpty = AddEmptyNote("my arts empty");
        Children.Add(pnlMyArtTitle);
        btnImport = Theme.MakeButton("Import a picture", true, 480);
        btnImport.Name = "import a picture";
        btnImport.Anchor = Anchors.BottomRight;
        btnImport.Pivot = new Vector2(1, 0);
        btnImport.AnchoredPosition = new Vector2(-40, -(BottomBar.HEIGHT + 40));
        var label = (Text)btnImport.Find("label")!;
        label.SizeDelta = new Vector2(-70, 0);
        label.AnchoredPosition = new Vector2(35, 0);
        btnImport.Children.Add(new Icon { IconName = "add_photo_alternate", FontSize = 54, Anchor = Anchors.Left, Pivot = new Vector2(0, 0.5f), AnchoredPosition = new Vector2(36, 0), SizeDelta = new Vector2(64, 64), Color = Theme.TextOnAccent, RaycastTarget = false });
        btnImport.Clicked += () => ImportClicked?.Invoke();
        Children.Add(btnImport);
        pnlMyArtTitle.btnLeft.Clicked += OnButtonLeftClicked;
        pnlMyArtTitle.btnRight.Clicked += OnButtonRightClicked;
        UpdatePanelMyArtUI(GlobalGameState.selectedMyArtIndex == 1);
        pnlMyArtTitle.PlaceMarker(GlobalGameState.selectedMyArtIndex == 1);
    }

    /// <inheritdoc/>
    public override bool UsesGrid => true;

    /// <summary>The grid's top space: the safe area, the title bar and a gap.</summary>
    public int TopSpace => (int)(menu.topPaddingSafeArea + MY_ART_TOP_SPACE);

    /// <summary>Lists, in order, the works whose finished mark equals <paramref name="isFinished"/> (month headers never).</summary>
    public void FilterMyArt(bool isFinished)
    {
        listActiveMyArt.Clear();
        foreach (var g in GlobalData.myArtDataList.dataList)
            if (g != null && g.itemKind != GameData.ITEM_KIND_MONTH && g.isFinished == isFinished) listActiveMyArt.Add(g);
        lbEmpty.Value = isFinished ? "Finished pictures show here." : "Pictures you have started show here.\nPick one in the library, or import your own!";
        lbEmpty.Active = listActiveMyArt.Count == 0;
    }

    /// <inheritdoc/>
    public override void OnTabSelected()
    {
        bool finished = GlobalGameState.selectedMyArtIndex == 1;
        pnlMyArtTitle.PlaceMarker(finished);
        FilterMyArt(finished);
        UpdatePanelMyArtUI(finished);
        _ = menu.ShowGridList(GridRecords(), TopSpace, hideColored: false);
    }

    /// <summary>Back from a picture: the finished filter when the picture was finished in that visit, else in progress.</summary>
    public override Task OnTabRestored(CancellationToken ct)
    {
        GlobalGameState.selectedMyArtIndex = GlobalGameState.newGameFinished ? 1 : 0;
        bool finished = GlobalGameState.selectedMyArtIndex == 1;
        pnlMyArtTitle.PlaceMarker(finished);
        FilterMyArt(finished);
        UpdatePanelMyArtUI(finished);
        menu.RestoreGridList(GridRecords(), TopSpace, GlobalGameState.selectedGameItemIndex, hideColored: false);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The works of the filter as the grid shows them: every one in a square cell, so that a work begun from a
    /// full-width library cell leaves no hole beside the one before it.
    /// </summary>
    public List<GameData> GridRecords() => listActiveMyArt.Select(g =>
    {
        if (!VerticalListViewController.IsLargeKind(g.itemKind)) return g;
        var cell = g.Clone();
        cell.itemKind = VerticalListViewController.MediumKindOf(g.itemKind);
        return cell;
    }).ToList();

    /// <summary>The in-progress filter; nothing when it is already chosen.</summary>
    public void OnButtonLeftClicked()
    {
        if (GlobalGameState.selectedMyArtIndex == 0) return;
        SoundManager.PlayButtonClicked();
        GlobalGameState.selectedMyArtIndex = 0;
        UpdatePanelMyArtUI(false);
        _ = menu.Run(ct => AsyncBindMyArt(false, ct), nameof(AsyncBindMyArt));
    }

    /// <summary>The finished filter; nothing when it is already chosen.</summary>
    public void OnButtonRightClicked()
    {
        if (GlobalGameState.selectedMyArtIndex == 1) return;
        SoundManager.PlayButtonClicked();
        GlobalGameState.selectedMyArtIndex = 1;
        UpdatePanelMyArtUI(true);
        _ = menu.Run(ct => AsyncBindMyArt(true, ct), nameof(AsyncBindMyArt));
    }

    /// <summary>The chosen filter's label turns white over the marker; the other takes the bar's label colour.</summary>
    public void UpdatePanelMyArtUI(bool filterFinished)
    {
        pnlMyArtTitle.lbMyArtFinished.Color = filterFinished ? Color.white : pnlMyArtTitle.OtherLabelColor;
        pnlMyArtTitle.lbMyArtOnProgress.Color = filterFinished ? pnlMyArtTitle.OtherLabelColor : Color.white;
    }

    /// <summary>Slides the marker, then lists the works of the filter in the grid (touches blocked meanwhile).</summary>
    public async Task AsyncBindMyArt(bool filterFinished, CancellationToken ct)
    {
        int serial = ++bindSerial;
        menu.BlockTouches(true);
        try
        {
            pnlMyArtTitle.switchIndicator.Animator.SetBool(MyArtsTitleBar.IS_FINISHED, filterFinished);
            await Frames.RealSeconds(MyArtsTitleBar.SLIDE_SECONDS, ct);
            if (serial != bindSerial || !IsShown) return;
            FilterMyArt(filterFinished);
            await menu.ShowGridList(GridRecords(), TopSpace, hideColored: false);
        }
        finally
        {
            if (serial == bindSerial) menu.BlockTouches(false);
        }
    }

    /// <summary>A work was deleted while the tab shows: its cell goes (the list is re-shown when the cell is not built).</summary>
    public void RemoveWork(int itemID)
    {
        listActiveMyArt.RemoveAll(g => g.itemID == itemID);
        lbEmpty.Active = listActiveMyArt.Count == 0;
        var grid = menu.verticalListView;
        for (int i = grid.listVisibleGameData.Count - 1; i >= 0; i--)
        {
            if (grid.listVisibleGameData[i].itemID != itemID) continue;
            if (grid.listItemPositions[i].go is { } cell) grid.RemoveItemFromList(i, cell);
            else
            {
                _ = menu.ShowGridList(GridRecords(), TopSpace, hideColored: false);
                return;
            }
        }
    }
}
