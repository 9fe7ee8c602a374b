/*
 * Brings the menu back after a picture and restarts it when the day changes. The same-day return
 * rebuilds the screen from the static GlobalData and GlobalGameState without running the loading
 * chain. The day check, limited to one a minute, instead tears the menu down and hands over to
 * AsyncLoadGameData, which sets isReady again on success. Both paths rely on isReady, since it
 * gates the day check and decides whether a failed sequence shows the error dialog.
 */
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Prefs;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

public sealed partial class MainMenuController
{
    /// <summary>Seconds between two day checks on the menu.</summary>
    public const float DAY_CHECK_SECONDS = 60;

    /// <summary>
    /// Compared with Time.RealTime: a check at 75 s sets this to 135, and calls before then return
    /// at once.
    /// </summary>
    private double nextDayCheck = DAY_CHECK_SECONDS;

    /// <summary>Back from the coloring screen on the same day: the menu is rebuilt from memory where it was.</summary>
    private async Task AsyncStartAtItemIndex(CancellationToken ct)
    {
        // Only the loading chain reads these keys; left in place, they would make a later reload
        // redraw this work.
        PlayerPrefs.DeleteKey(GlobalConstant.REQUEST_DRAW_THUMB);
        PlayerPrefs.DeleteKey(GlobalConstant.REQUEST_DRAW_GAME_VERSION);
        await Frames.Next(ct);
        LoadCategoryUI();
        PreparePager();
        if (GlobalGameState.selectedCategoryIndex >= 0) SelectCategoryAtIndex(GlobalGameState.selectedCategoryIndex);
        // With five tabs, a stored 7 becomes 4; an empty tab list would make Clamp throw.
        int index = Math.Clamp(GlobalGameState.selectedMenuIndex, 0, tabs.Count - 1);
        var tab = tabs[index];
        // SelectTab's steps are repeated here because it would call OnTabSelected instead of
        // OnTabRestored.
        ShowTopPanel(tab.ShowsTopPanel);
        SelectTabButton(index);
        ShowTabPanels(tab);
        GlobalGameState.selectedMenuIndex = index;
        await tab.OnTabRestored(ct);
        if (GlobalData.newsDataList != null) BuildNewsEntries();
        foreach (var t in tabs) t.OnCatalogueLoaded();
        PanelBlockTouchController.AnimateFadeOut();
        DialogManager.CloseProgressDialog();
        isReady = true;
        await Frames.RealSeconds(curtain.fadeDuration, ct);
        if (GlobalGameState.requestShowFullScreenAd)
        {
            GlobalGameState.requestShowFullScreenAd = false;
            await Frames.RealSeconds(0.5, ct);
        }
        checkShowAchievement?.Invoke(this);
    }

    /// <summary>A later day: the whole catalogue is loaded again, the menu starting over on the library.</summary>
    private async Task AsyncReloadGame(CancellationToken ct)
    {
        // Cleared first, so that an exception during the teardown reaches the Retry dialog;
        // OnSequenceFailed ignores failures while this is true.
        isReady = false;
        isLoadingCatalogue = true;
        await Frames.Next(ct);
        SelectTabButton(Math.Clamp(GlobalGameState.selectedMenuIndex, 0, tabs.Count - 1));
        DialogManager.ShowProgressDialog();
        PanelBlockTouchController.AnimateFadeIn();
        BlockTouches(true);
        await Frames.RealSeconds(curtain.fadeDuration, ct);
        snapPagerController?.Clean();
        verticalListView.DisableScrollHanlder();
        await verticalListView.AsyncClean();
        foreach (var c in categoryItems) c.Destroy();
        categoryItems.Clear();
        // Must precede Clear, because the textures are found through the tab's entries.
        DestroyNewsTextures();
        newsTab?.Clear();
        GlobalData.ResetForNewDay();
        await AsyncLoadGameData(ct);
        // A failed step returns normally without unblocking touches, so it is done here too.
        BlockTouches(false);
    }

    private void CheckDayEveryMinute()
    {
        if (Time.RealTime < nextDayCheck) return;
        nextDayCheck = Time.RealTime + DAY_CHECK_SECONDS;
        CheckDay();
    }

    /// <summary>Reloads the catalogue when the day has changed since it was loaded (not while loading or leaving).</summary>
    public void CheckDay()
    {
        if (!isReady || isLoadingCatalogue || leaving || GlobalGameState.dateOpenGame == Today) return;
        Log.Info($"menu: a new day ({Today}); loading the catalogue again");
        // Set before the reload, so the next check after it compares with the new day and does not
        // reload again.
        GlobalGameState.dateOpenGame = Today;
        _ = Run(AsyncReloadGame, nameof(AsyncReloadGame));
    }
}
