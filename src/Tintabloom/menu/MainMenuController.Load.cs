using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Net;
using Tintabloom.Engine.Prefs;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

public sealed partial class MainMenuController
{
    /// <summary>Redraws the thumbnail of a work left unsaved by a pause (id, version); set by the My Arts feature.</summary>
    public static Func<int, int, CancellationToken, Task>? redrawWorkThumbnail;

    /// <summary>Prepares the downloaded daily list (drops future days, marks finished ones).</summary>
    public static Action<GameDataList, DateTime> prepareDailyList = GlobalData.DailyFilter;

    /// <summary>Updates the daily statistics for today; set by the daily feature.</summary>
    public static Action? updateDailyStatistics;

    /// <summary>Turns the downloaded banner pages into the pages shown today (adds today's daily card); replaceable by the pager feature.</summary>
    public static Func<PageItemDataList, DateTime, PageItemDataList> preparePages = DefaultPreparePages;

    /// <summary>Checks for an unlocked achievement and shows its alert; set by the achievements feature.</summary>
    public static Action<MainMenuController>? checkShowAchievement;

    /// <summary>The step the loading chain failed at, or null.</summary>
    public string? failedStep;

    /// <summary>First start: the progress dialog, one frame, then the loading chain.</summary>
    private async Task AsyncStartUp(CancellationToken ct)
    {
        DialogManager.ShowProgressDialog();
        await Frames.Next(ct);
        await AsyncLoadGameData(ct);
    }

    /// <summary>The error dialog's Retry: the progress dialog again and the chain from its start.</summary>
    public void OnRetryLoadGameData()
    {
        DialogManager.ShowProgressDialog();
        _ = Run(AsyncLoadGameData, nameof(AsyncLoadGameData));
    }

    /// <summary>The loading chain: categories, daily pictures, achievements, statistics, pages, news, music; then the catalogue is shown.</summary>
    public async Task AsyncLoadGameData(CancellationToken ct)
    {
        isLoadingCatalogue = true;
        failedStep = null;
        GlobalConstant.MusicListUrl = musicListUrl;
        int drawId = PlayerPrefs.GetInt(GlobalConstant.REQUEST_DRAW_THUMB, -1);
        if (drawId >= 1 && redrawWorkThumbnail != null)
            await redrawWorkThumbnail(drawId, PlayerPrefs.GetInt(GlobalConstant.REQUEST_DRAW_GAME_VERSION, -1), ct);
        await Frames.Next(ct);

        var categories = await Fetch<CategoryList>(categoryUrl, ct);
        if (categories == null || categories.dataList.Count(c => c != null) == 0)
        {
            await FailLoad("categories", ct);
            return;
        }
        GlobalData.ListCategory = categories.dataList.Where(c => c != null).ToList();
        Import.ImportMenu.SyncCategoryList(GlobalData.ListCategory);

        var daily = await Fetch<GameDataList>(dailyArtUrl, ct);
        if (daily == null)
        {
            await FailLoad("daily", ct);
            return;
        }
        daily.dataList.RemoveAll(g => g == null);
        prepareDailyList(daily, GlobalData.Clock());
        GlobalData.dailyDataList = daily;
        MyArtRecovery.AdoptFrom(daily.dataList);

        // Optional: a feed that fails leaves an empty list, which is never written over the local copy.
        await AchievementFeed.AsyncLoad(ct, achievementUrl);
        updateDailyStatistics?.Invoke();

        var pages = await Fetch<PageItemDataList>(topPageUrl, ct);
        if (pages == null)
        {
            await FailLoad("pages", ct);
            return;
        }
        // No page active today is no reason to stop: the pager just stays hidden.
        GlobalData.pageItemDataList = preparePages(pages, GlobalData.Clock());

        var news = await Fetch<NewsItemDataList>(newsUrl, ct);
        if (news != null)
        {
            GlobalData.newsDataList = news;
            BuildNewsEntries();
        }

        var music = await Fetch<MusicItemDataList>(musicListUrl, ct);
        if (music != null) GlobalData.musicDataList = music;

        ShowCatalogue();
        isLoadingCatalogue = false;
        isReady = true;
        BlockTouches(false);
        PanelBlockTouchController.AnimateFadeOut();
        DialogManager.CloseProgressDialog();
        SettingsController.instance?.StartBackgroundMusic();
        checkShowAchievement?.Invoke(this);
        SavedDataNotice.ShowPending();
        DialogManager.ShowLaterToasts();
        _ = Task.Run(() => DeleteOldWorkFiles(GlobalData.myArtDataList.dataList.ToList()), ct);
    }

    /// <summary>Builds the category bar and the pager and loads the first category.</summary>
    private void ShowCatalogue()
    {
        LoadCategoryUI();
        PreparePager();
        foreach (var t in tabs) t.OnCatalogueLoaded();
        if (GlobalData.ListCategory.Count == 0) return;
        GlobalGameState.selectedCategoryIndex = 0;
        SelectTab(0);
        SelectCategoryAtIndex(0);
        GlobalData.ListGameData.Clear();
        LoadGameDataForCategory(GlobalData.ListCategory[0]);
    }

    private void PreparePager()
    {
        bool shown = snapPagerController != null && snapPagerController.PreparePages(GlobalData.pageItemDataList);
        topPanel.ShowPager(shown);
    }

    /// <summary>A sequence that dies while the menu is not ready yet (its loading chain, a hook of it) ends in the
    /// error dialog, whose Retry runs the chain again, never under the spinner for ever.</summary>
    protected override void OnSequenceFailed(string name, Exception error)
    {
        if (isReady) return;
        failedStep ??= name;
        isLoadingCatalogue = false;
        DialogManager.CloseProgressDialog();
        DialogManager.ShowErrorDialog(GlobalConstant.ERROR_LOAD_GAME_DATA, "Retry", OnRetryLoadGameData);
    }

    private async Task FailLoad(string step, CancellationToken ct)
    {
        failedStep = step;
        isLoadingCatalogue = false;
        Log.Warn($"menu: the {step} document did not load");
        DialogManager.CloseProgressDialog();
        await Frames.Seconds(0.3, ct);
        DialogManager.ShowErrorDialog(GlobalConstant.ERROR_LOAD_GAME_DATA, "Retry", OnRetryLoadGameData);
    }

    /// <summary>Fetches a document; null when the request failed, an empty document when the body does not parse.</summary>
    public static async Task<T?> Fetch<T>(string address, CancellationToken ct) where T : class, new()
    {
        var url = ContentConfig.Resolve(address);
        if (url == null) return null;
        var r = await WebRequest.GetText(url, ct);
        if (r.isNetworkError || r.isHttpError) return null;
        var text = r.text;
        return await Task.Run(() => CatalogueDocument.Parse<T>(text), ct);
    }

    /// <summary>Keeps the pages active today (first and last day included).</summary>
    public static PageItemDataList DefaultPreparePages(PageItemDataList pages, DateTime now)
    {
        int today = DailyColorData.ToDayNumber(now);
        return new PageItemDataList { pages = pages.pages.Where(p => p != null && p.ActiveFrom <= today && today <= p.ActiveEnd).ToList() };
    }

    /// <summary>Deletes the downloaded picture files of works beyond the ten most recent; thumbnails and progress stay.</summary>
    public static void DeleteOldWorkFiles(List<GameData> works)
    {
        for (int i = 10; i < works.Count; i++)
        {
            var g = works[i];
            foreach (var name in new[] { g.GetFinishedWork(), g.GetMapUrl(), g.GetImageUrl(), g.GetPieceUrl() })
            {
                try
                {
                    var path = Engine.IO.PersistentData.PathOf(name);
                    if (File.Exists(path)) File.Delete(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warn($"menu: could not delete {name}: {e.Message}");
                }
            }
        }
    }
}
