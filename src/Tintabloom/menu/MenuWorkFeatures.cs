using Tintabloom.Data;

namespace Tintabloom.Menu;

/// <summary>
/// Puts the works features into a menu screen: the start-up thumbnail redraw, the daily filter and statistics,
/// the banner pager with today's daily card, and the continue panel with the delete confirmation, which every
/// view (grid, pager) opens for a picture that has a work.
/// </summary>
public static class MenuWorkFeatures
{
    /// <summary>Wires the features into <paramref name="menu"/>; called once while its layout is built.</summary>
    public static void Attach(MainMenuController menu)
    {
        MainMenuController.redrawWorkThumbnail = (id, version, ct) => WorkThumbnailRedraw.AsyncDrawWorkOnGameStart(id, version, ct);
        MainMenuController.prepareDailyList = GlobalData.DailyFilter;
        MainMenuController.updateDailyStatistics = GlobalData.StartOfDayUpdate;
        MainMenuController.preparePages = (pages, now) =>
        {
            TopPages.ProcessTopPages(pages, GlobalData.dailyDataList, now);
            return pages;
        };

        var overlay = new ContinueOverlay();
        menu.overlayLayer.Children.Add(overlay);
        menu.openContinuePanel = (record, cell) => overlay.Open(record, cell);
        overlay.PlayRequested += (_, _) => menu.PlayGame();
        menu.escapeHandlers.Add(overlay.OnEscape);

        var pager = new SnapPagerController();
        menu.topPanel.pagerSlot.Children.Add(pager);
        pager.SetCompact(menu.topPanel.Compact);
        menu.snapPagerController = pager;
        // No card changes behind the continue panel or the confirmation.
        pager.holdWhile = () => overlay.IsShown;
        pager.PictureOpened += (record, hasWork) =>
        {
            if (hasWork) overlay.Open(record);
            else menu.PlayGame();
        };

        Action<int> deleted = id => OnWorkDeleted(menu, pager, id);
        WorkDeletion.WorkDeleted += deleted;
        overlay.Destroyed += _ => WorkDeletion.WorkDeleted -= deleted;
    }

    /// <summary>
    /// A work was deleted: on My Arts its cell goes; elsewhere every cell of that picture shows the plain picture
    /// again and loses its finished badge; the pager's card of the picture reloads.
    /// </summary>
    public static void OnWorkDeleted(MainMenuController menu, SnapPagerController pager, int itemID)
    {
        pager.SearchUpdateUI(itemID);
        foreach (var list in new[] { GlobalData.ListGameData, GlobalData.dailyDataList?.dataList })
            if (list != null)
                foreach (var g in list)
                    if (g != null && g.itemID == itemID) g.isFinished = false;
        if (menu.CurrentTab is MyArtsTab myArts && myArts.IsShown)
        {
            myArts.RemoveWork(itemID);
            return;
        }
        var grid = menu.verticalListView;
        for (int i = 0; i < grid.listVisibleGameData.Count; i++)
        {
            if (grid.listVisibleGameData[i].itemID != itemID || grid.listItemPositions[i].go is not { } cell) continue;
            if (cell.imgFinished != null) cell.imgFinished.Active = false;
            grid.ResetItemTexture(i, cell);
            cell.gameData.isFinished = false;
        }
    }
}
