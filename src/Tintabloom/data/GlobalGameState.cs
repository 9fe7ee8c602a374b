namespace Tintabloom.Data;

/// <summary>The navigation state that survives the switch between the menu and the coloring screen.</summary>
public static class GlobalGameState
{
    /// <summary>Index in the category list of the category shown in the library tab; -1 for none.</summary>
    public static int selectedCategoryIndex = -1;

    /// <summary>The bottom tab (0 library .. 4 settings); -1 while the menu has not started in this process.</summary>
    public static int selectedMenuIndex = -1;

    /// <summary>Index, in the list on show, of the picture last opened.</summary>
    public static int selectedGameItemIndex = -1;

    /// <summary>My Arts filter: 0 in progress, 1 finished.</summary>
    public static int selectedMyArtIndex;

    /// <summary>The coloring screen starts the picked picture from blank.</summary>
    public static bool requestReplay;

    /// <summary>The coloring screen changed something before it returned.</summary>
    public static bool requestShowFullScreenAd;

    /// <summary>The picture was finished during the last visit of the coloring screen.</summary>
    public static bool newGameFinished;

    /// <summary>The day, "yyyyMMdd", on which the menu last started loading the catalogue.</summary>
    public static string dateOpenGame = "";

    /// <summary>The record the coloring screen opens.</summary>
    public static GameData? pickedItem;

    /// <summary>When the player asked for the picked picture (<see cref="System.Diagnostics.Stopwatch"/> ticks); 0 when unknown.</summary>
    public static long pickedAt;

    /// <summary>Back to the start values, except the My Arts filter and the finished flag.</summary>
    public static void Reset()
    {
        selectedCategoryIndex = -1;
        selectedMenuIndex = -1;
        selectedGameItemIndex = -1;
        requestReplay = false;
        requestShowFullScreenAd = false;
        dateOpenGame = "";
        pickedItem = null;
    }
}
