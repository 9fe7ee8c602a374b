using System.Numerics;
using System.Text;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Media;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

public sealed partial class MainMenuController
{
    /// <summary>Shown when a category list could not be downloaded.</summary>
    public const string ERROR_LOAD_CATEGORY = "Oops... Could not load these pictures.\nTap the category to try again";

    /// <summary>The chips of the category bar, in category order.</summary>
    public readonly List<UICategoryItem> categoryItems = new();

    private int categoryLoadSerial;
    private readonly HashSet<int> pendingCategoryLoads = new();

    /// <summary>Number of category loads that reached the grid (for tests).</summary>
    public int CategoryListsShown { get; private set; }

    /// <summary>Builds the category bar from the category list.</summary>
    public void LoadCategoryUI()
    {
        categoryItems.Clear();
        for (int i = 0; i < GlobalData.ListCategory.Count; i++)
        {
            var item = new UICategoryItem(GlobalData.ListCategory[i], i);
            item.Clicked += () => OnCategoryItemClicked(item);
            categoryItems.Add(item);
        }
        topPanel.SetChips(categoryItems);
    }

    /// <summary>A tap on a category: select and centre it, then load its list; the selected one again retries an empty list.</summary>
    public void OnCategoryItemClicked(UICategoryItem item)
    {
        SoundManager.PlayButtonClicked();
        if (item.itemIndex == GlobalGameState.selectedCategoryIndex)
        {
            if (GlobalData.ListGameData.Count == 0 && !pendingCategoryLoads.Contains(item.category.categoryID)) LoadGameDataForCategory(item.category);
            return;
        }
        if (ValidCategory(GlobalGameState.selectedCategoryIndex)) categoryItems[GlobalGameState.selectedCategoryIndex].Animator.SetBool(UICategoryItem.IS_SELECTED, false);
        item.Animator.SetBool(UICategoryItem.IS_SELECTED, true);
        GlobalGameState.selectedCategoryIndex = item.itemIndex;
        CenterCategory(item, topPanel.topCategoryList.Rect.Width);
        ResetTopPanel();
        GlobalData.ListGameData.Clear();
        LoadGameDataForCategory(item.category);
    }

    /// <summary>Highlights and centres a category without loading it.</summary>
    public void SelectCategoryAtIndex(int index)
    {
        int current = GlobalGameState.selectedCategoryIndex;
        if (current != index && ValidCategory(current)) categoryItems[current].Animator.SetBool(UICategoryItem.IS_SELECTED, false);
        if (!ValidCategory(index)) return;
        categoryItems[index].Animator.SetBool(UICategoryItem.IS_SELECTED, true);
        CenterToCategoryAtIndex(index);
    }

    /// <summary>Centres a category in the bar.</summary>
    public void CenterToCategoryAtIndex(int index)
    {
        if (!ValidCategory(index)) return;
        float w = topPanel.topCategoryList.Rect.Width;
        CenterCategory(categoryItems[index], w > 0 ? w : 1080);
    }

    private void CenterCategory(UICategoryItem item, float w)
    {
        float total = topPanel.topCategoryListContent.SizeDelta.X;
        float x = item.AnchoredPosition.X + item.SizeDelta.X / 2;
        float pos = Math.Clamp(w * 0.5f - x, Math.Min(0, w - total), 0);
        topPanel.topCategoryList.StopMovement();
        topPanel.topCategoryListContent.AnchoredPosition = new Vector2(pos, 0);
        // A bar built this frame has not been laid out: its scroll view would judge the position by the content's
        // old size and pull it back to the start.
        topPanel.topCategoryList.LayoutNow();
    }

    private bool ValidCategory(int i) => i >= 0 && i < categoryItems.Count;

    /// <summary>Fills the library's list with a category's records and shows them (not awaited).</summary>
    public void LoadGameDataForCategory(Category category) => _ = Run(ct => AsyncLoadGameDataForCategory(category, ct), nameof(AsyncLoadGameDataForCategory));

    /// <summary>
    /// Loads a category from its fresh cache or the server. Each load carries a number; its result is shown only
    /// when it is still the latest load, its category is still selected and the library is showing. A category
    /// already loading is not loaded twice; a failed download shows a toast.
    /// </summary>
    public async Task AsyncLoadGameDataForCategory(Category category, CancellationToken ct)
    {
        int id = category.categoryID;
        if (!pendingCategoryLoads.Add(id)) return;
        int serial = ++categoryLoadSerial;
        tabs.OfType<LibraryTab>().FirstOrDefault()?.HideEmpty();
        try
        {
            var records = await ReadCategory(category, ct);
            if (records == null)
            {
                if (IsCurrentLoad(serial, category)) DialogManager.ShowToast(ERROR_LOAD_CATEGORY, 2);
                return;
            }
            if (!IsCurrentLoad(serial, category)) return;
            GlobalData.ListGameData.Clear();
            foreach (var g in records) GlobalData.ListGameData.Add(PrepareRecord(g));
            CategoryListsShown++;
            tabs.OfType<LibraryTab>().FirstOrDefault()?.UpdateEmpty();
            await ShowGridList(GlobalData.ListGameData, LibraryTopSpace, hideColored: true);
        }
        finally
        {
            pendingCategoryLoads.Remove(id);
        }
    }

    private bool IsCurrentLoad(int serial, Category category) =>
        serial == categoryLoadSerial && ValidCategory(GlobalGameState.selectedCategoryIndex)
        && GlobalData.ListCategory[GlobalGameState.selectedCategoryIndex] == category
        && GlobalGameState.selectedMenuIndex == 0 && !IsCleanedUp;

    /// <summary>A category's records: the bonus list, a fresh cache, or a download (then cached); null when the download failed.</summary>
    private async Task<List<GameData>?> ReadCategory(Category category, CancellationToken ct)
    {
        if (ImportedPictures.IsCategory(category))
        {
            await Frames.Next(ct);
            return ImportedPictures.list.dataList.Select(g => g.Clone()).ToList();
        }
        if (category.bonus)
        {
            await Frames.Next(ct);
            return GlobalData.localBonusDataList.dataList.Where(g => g != null).ToList();
        }
        var cacheFile = PersistentData.PathOf(category.GetFileName());
        if (IsCacheFresh(category) && File.Exists(cacheFile))
        {
            var cached = await Task.Run(() => ReadCache(cacheFile), ct);
            if (cached != null) return cached;
        }
        var url = Coloring.ContentConfig.Resolve(category.requestUrl);
        if (url == null) return null;
        var r = await Engine.Net.WebRequest.GetText(url, ct);
        if (r.isNetworkError || r.isHttpError) return null;
        var body = r.text;
        var list = await Task.Run(() => CatalogueDocument.Parse<GameDataList>(body), ct);
        var records = list.dataList.Where(g => g != null).ToList();
        if (records.Count == 0) return records;
        await Task.Run(() => WriteCache(cacheFile, body), ct);
        GlobalData.CacheNewCategory(category);
        return records;
    }

    /// <summary>Whether a category's cache is younger than the reload period; a time in the future (clock set back) is expired.</summary>
    public bool IsCacheFresh(Category category)
    {
        double minutes = (GlobalData.Clock() - GlobalData.GetCacheTime(category)).TotalMinutes;
        return minutes >= 0 && minutes < periodReloadData;
    }

    private static List<GameData>? ReadCache(string path)
    {
        try
        {
            var text = Util.ReadCompressFile(path);
            if (CatalogueDocument.TryParse<GameDataList>(text, out var list)) return list.dataList.Where(g => g != null).ToList();
            Log.Warn($"menu: {Path.GetFileName(path)} does not parse; downloading again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warn($"menu: {Path.GetFileName(path)} could not be read ({e.Message}); downloading again");
        }
        return null;
    }

    // The cache keeps one byte per character; a character outside ASCII becomes "?".
    private static void WriteCache(string path, string body)
    {
        try
        {
            var ascii = new StringBuilder(body.Length);
            foreach (var ch in body) ascii.Append(ch < 128 ? ch : '?');
            Util.WriteCompressFile(path, Encoding.ASCII.GetBytes(ascii.ToString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"menu: the category cache {Path.GetFileName(path)} was not written: {e.Message}");
        }
    }

    /// <summary>Marks a finished picture; the video-reward kinds become ordinary free pictures.</summary>
    public static GameData PrepareRecord(GameData g)
    {
        if (GlobalData.IsGameFinished(g.itemID)) g.isFinished = true;
        // Without advertisements there is nothing to watch: these are ordinary free pictures.
        if (g.itemKind == GameData.ITEM_KIND_VIDEO_REWARD_MEDIUM) g.itemKind = GameData.ITEM_KIND_FREE_MEDIUM;
        else if (g.itemKind == GameData.ITEM_KIND_VIDEO_REWARD_LARGE) g.itemKind = GameData.ITEM_KIND_FREE_LARGE;
        return g;
    }
}
