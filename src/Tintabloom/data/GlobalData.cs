namespace Tintabloom.Data;

/// <summary>
/// The catalogue and the user's data held in memory for the whole process, and the operations that keep the
/// small local files in step with them. Every write replaces its file atomically; a failed write is logged and
/// keeps the state in memory. A local file that does not parse is logged, moved aside and read as empty.
/// </summary>
public static partial class GlobalData
{
    public const string GAME_FINISHED_FILE = "game_finished";
    public const string MY_ART_FILE = "my_art.json";
    public const string BONUS_FILE = "bonus.json";
    public const string DATA_CACHE_FILE = "data_cache.json";
    public const string DAILY_COLOR_FILE = "daily_color_local.json";
    public const string ACHIEVEMENT_FILE = "achievement_local.json";

    /// <summary>Ids of the pictures the user has finished ("game_finished").</summary>
    public static GameFinishedDataList gameFinishedDataList = new();

    /// <summary>The user's works, most recently touched first ("my_art.json").</summary>
    public static GameDataList myArtDataList = new();

    /// <summary>When each category list was last downloaded ("data_cache.json").</summary>
    public static DataCacheDataList cacheDataList = new();

    /// <summary>The records of the category shown in the library tab.</summary>
    public static List<GameData> ListGameData = new();

    /// <summary>The categories in feed order.</summary>
    public static List<Category> ListCategory = new();

    /// <summary>News entries, once loaded.</summary>
    public static NewsItemDataList? newsDataList;

    /// <summary>Banner pages, once loaded.</summary>
    public static PageItemDataList? pageItemDataList;

    /// <summary>Daily pictures up to today with month headers, once loaded.</summary>
    public static GameDataList? dailyDataList;

    /// <summary>Bonus pictures the user has received, newest first ("bonus.json").</summary>
    public static GameDataList localBonusDataList = new();

    /// <summary>The achievements with the user's progress ("achievement_local.json").</summary>
    public static AchievementDataList achievementDataList = new();

    /// <summary>Background music tracks, once loaded.</summary>
    public static MusicItemDataList? musicDataList;

    /// <summary>Daily statistics ("daily_color_local.json"), once loaded.</summary>
    public static DailyColorData? dailyColorData;

    /// <summary>The local clock; tests replace it to fix "now".</summary>
    public static Func<DateTime> Clock = () => DateTime.Now;

    /// <summary>Reads the finished list, bonus list, works and cache times; a missing file is an empty list.</summary>
    public static void InitGlobalData()
    {
        bool finishedLost = false;
        gameFinishedDataList = ReadLocal<GameFinishedDataList>(GAME_FINISHED_FILE, _ => { finishedLost = true; return null; }) ?? new();
        localBonusDataList = ReadLocal(BONUS_FILE, text => new GameDataList { dataList = JsonSalvage.Items<GameData>(text, nameof(GameDataList.dataList)) }) ?? new();
        ImportedPictures.Load();
        myArtDataList = ReadLocal(MY_ART_FILE, text =>
        {
            // The works are still on disk: the list is made again from them and written, so it is whole next time.
            var rebuilt = MyArtRecovery.Rebuild(text);
            if (rebuilt.dataList.Count > 0) WriteLocal(MY_ART_FILE, rebuilt, byteOrderMark: true);
            return rebuilt;
        }) ?? new();
        if (finishedLost)
        {
            // A work's record keeps its finished mark, so the finished list can be made again from the works.
            gameFinishedDataList.dataList.AddRange(myArtDataList.dataList.Where(g => g is { isFinished: true }).Select(g => g.itemID).Distinct());
            if (gameFinishedDataList.dataList.Count > 0) WriteLocal(GAME_FINISHED_FILE, gameFinishedDataList);
        }
        cacheDataList = ReadLocal<DataCacheDataList>(DATA_CACHE_FILE) ?? new();
        achievementDataList = new AchievementDataList();
        achievementsMerged = false;
        achievementsLoaded = false;
        initialized = true;
        Initialized?.Invoke();
    }

    /// <summary>True once <see cref="InitGlobalData"/> has run in this process.</summary>
    public static bool initialized;

    /// <summary>Raised (on the main thread) each time <see cref="InitGlobalData"/> has read the local lists.</summary>
    public static event Action? Initialized;

    /// <summary>Drops what the catalogue loaded, for the reload on a later day; the local lists stay.</summary>
    public static void ResetForNewDay()
    {
        ListCategory.Clear();
        ListGameData.Clear();
        newsDataList = null;
        pageItemDataList = null;
        dailyDataList = null;
        GlobalGameState.selectedCategoryIndex = 0;
        GlobalGameState.selectedMenuIndex = 0;
        GlobalGameState.selectedGameItemIndex = -1;
        GlobalGameState.selectedMyArtIndex = 0;
    }

    /// <summary>True when the finished list holds the id.</summary>
    public static bool IsGameFinished(int itemID) => gameFinishedDataList.dataList.Contains(itemID);

    /// <summary>Records a finished picture; an id already listed changes nothing.</summary>
    public static void CacheNewGame(GameData game)
    {
        if (IsGameFinished(game.itemID)) return;
        gameFinishedDataList.dataList.Add(game.itemID);
        WriteLocal(GAME_FINISHED_FILE, gameFinishedDataList);
    }

    /// <summary>Forgets a finished picture; the file is deleted once no id remains.</summary>
    public static void RemoveFromFinished(GameData game)
    {
        if (!gameFinishedDataList.dataList.Remove(game.itemID)) return;
        if (gameFinishedDataList.dataList.Count > 0)
        {
            WriteLocal(GAME_FINISHED_FILE, gameFinishedDataList);
            return;
        }
        DeleteLocal(GAME_FINISHED_FILE);
    }

    /// <summary>Moves a work to the front of My Arts, replacing the stored record with the given one.</summary>
    public static void CacheNewMyArt(GameData game)
    {
        int at = myArtDataList.dataList.FindIndex(g => g.itemID == game.itemID);
        if (at >= 0)
        {
            game.CompleteFrom(myArtDataList.dataList[at]);
            myArtDataList.dataList.RemoveAt(at);
        }
        myArtDataList.dataList.Insert(0, game);
        WriteLocal(MY_ART_FILE, myArtDataList, byteOrderMark: true);
    }

    /// <summary>Drops a work from My Arts and, for a finished work, from the finished list.</summary>
    public static void RemoveMyArt(GameData game)
    {
        int at = myArtDataList.dataList.FindIndex(g => g.itemID == game.itemID);
        GameData? removed = null;
        if (at >= 0)
        {
            removed = myArtDataList.dataList[at];
            myArtDataList.dataList.RemoveAt(at);
        }
        WriteLocal(MY_ART_FILE, myArtDataList);
        if (removed is { isFinished: true }) RemoveFromFinished(removed);
    }

    /// <summary>Writes the bonus list; callers change it first.</summary>
    public static void SaveLocalBonus() => WriteLocal(BONUS_FILE, localBonusDataList, byteOrderMark: true);
}
