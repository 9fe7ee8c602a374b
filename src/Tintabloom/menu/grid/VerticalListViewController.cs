using System.Numerics;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>
/// The virtualised picture grid: every cell's rectangle is laid out up front, but a cell is made only when its
/// rectangle comes within a band around the viewport, hidden when it leaves it, and its thumbnail is loaded
/// lazily (local cache first, then the content server; none while the list moves fast).
/// </summary>
public sealed partial class VerticalListViewController : Node
{
    /// <summary>Band margin above and below the viewport.</summary>
    public const int MARGIN_ACTIVE_ITEM = 100;

    /// <summary>Positions kept loaded beyond the window before their textures are released.</summary>
    public const int PADDING_ITEM_REMOVE_TEXTURE = 10;

    /// <summary>Scroll speed (units per second) above which no image is requested.</summary>
    public const float FAST_VELOCITY = 450f;

    /// <summary>Width the rows are centred in; follows the viewport's width.</summary>
    public int FIXED_SCREEN_WIDTH = 1080;

    /// <summary>Medium cells per row; follows the viewport's width.</summary>
    public int columns = 2;

    /// <summary>Space above the first row (set by the caller on every load) and below the last.</summary>
    public int paddingTop, paddingBottom = 60;

    /// <summary>Gap between rows, and between the cells of a row.</summary>
    public int verticalSpacing = 36, horizontalSpacing = 36;

    /// <summary>Side of a medium cell; width of every full-row cell; height of a month header.</summary>
    public int mediumItemSize = 480, largeItemSize = 996, monthItemHeight = 130;

    /// <summary>Height of a large cell (its side in a two-column grid, a two-row tile in wider ones).</summary>
    public int largeItemHeight = 996;

    /// <summary>Largest side of a medium cell and the least margin at each side of the rows.</summary>
    public int maxCellSize = 520, sideMargin = 42;

    /// <summary>The templates of the four cell kinds.</summary>
    public Func<ItemDataSource> mediumTemplate = () => CellTemplates.Picture(CellKind.Medium),
        largeTemplate = () => CellTemplates.Picture(CellKind.Large),
        monthTemplate = CellTemplates.Month,
        packTemplate = CellTemplates.Pack;

    /// <summary>Every record handed in, and the records shown (the hide-colored filter).</summary>
    public readonly List<GameData> listGameData = new(), listVisibleGameData = new();

    /// <summary>One position per shown record.</summary>
    public readonly List<ItemPosition> listItemPositions = new();

    /// <summary>The inclusive window of positions whose cells are active.</summary>
    public int firstVisibleIndex, lastVisibleIndex;

    /// <summary>The band in content coordinates, the viewport's height and the content's height.</summary>
    public int maxVisibleY, minVisibleY, viewPortHeight, totalItemHeight;

    /// <summary>The content's position at the previous frame.</summary>
    public float savePrevListPosition = -1;

    /// <summary>The grid reacts to scrolling and may download.</summary>
    public bool enableScroll;

    /// <summary>The grid applies the hide-colored setting.</summary>
    public bool enableHideColored = true;

    /// <summary>The list moves faster than <see cref="FAST_VELOCITY"/>.</summary>
    public bool scrollTooFast;

    /// <summary>The image load in flight per picture id.</summary>
    public readonly Dictionary<int, LoadImageTask> currentLoadImageTask = new();

    /// <summary>The textures the grid made and must destroy.</summary>
    public readonly HashSet<Texture2D> loadTextures = new();

    /// <summary>The listener (the menu).</summary>
    public VerticalListViewDelegate? listener;

    /// <summary>Reads the user's hide-colored setting.</summary>
    public Func<bool> hideColoredSetting = () => SettingsController.instance?.IsHideColored() ?? false;

    /// <summary>The scroll view the cells live in.</summary>
    public readonly GridScrollRect scrollRect;

    /// <summary>The thin scrollbar at the right edge.</summary>
    public readonly GridScrollbar scrollbar;

    private readonly CancellationTokenSource lifetime = new();

    /// <summary>Builds the grid filling its parent.</summary>
    public VerticalListViewController()
    {
        Name = "grid";
        Anchor = Anchors.Stretch;
        SizeDelta = Vector2.Zero;
        scrollRect = new GridScrollRect { Name = "grid scroll", Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero };
        scrollRect.Content.Name = "grid content";
        scrollRect.Moved = OnScrolled;
        Children.Add(scrollRect);
        scrollbar = new GridScrollbar(this);
        Children.Add(scrollbar);
    }

    /// <summary>The node the cells are children of.</summary>
    public Node Content => scrollRect.Content;

    /// <summary>The content's vertical position: 0 at the top, growing toward the end of the list.</summary>
    public float ScrollY
    {
        get => -Content.AnchoredPosition.Y;
        set
        {
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, -value);
            // A jump: the place noted on the last frame no longer holds.
            anchorValid = false;
            // The scroll view checks its bounds against the content's last layout: lay it out now, or it pulls back.
            if (scrollRect.Parent != null) scrollRect.LayoutNow();
        }
    }

    /// <summary>The farthest the content can be scrolled.</summary>
    public float MaxScrollY => Math.Max(0, totalItemHeight - ViewportHeight);

    /// <summary>The viewport's height in canvas units.</summary>
    public float ViewportHeight => scrollRect.Rect.Height;

    /// <summary>Number of positions.</summary>
    public int Count => listItemPositions.Count;

    /// <summary>The cells that exist (active or not).</summary>
    public IEnumerable<ItemDataSource> Cells => listItemPositions.Where(p => p.go != null).Select(p => p.go!);

    /// <summary>The cells that are showing.</summary>
    public IEnumerable<ItemDataSource> ActiveCells => Cells.Where(c => c.Active);

    /// <summary>Cancelled when the grid is destroyed.</summary>
    public CancellationToken Lifetime => lifetime.Token;

    /// <summary>Replaces the contents: cleans first, then lays out and shows the first screen.</summary>
    public async Task PrepareListGameData(List<GameData> gameDatas, int topPadding)
    {
        var ct = lifetime.Token;
        await AsyncClean();
        ct.ThrowIfCancellationRequested();
        paddingTop = topPadding;
        PrepareListGameData(gameDatas);
        PrepareOnFirstLoad();
        EnableScrollHanlder();
    }

    /// <summary>Immediate load on an empty grid that opens at a given position (the picture last played).</summary>
    public void PrepareListGameData(List<GameData> gameDatas, int topPadding, int visibleIndex)
    {
        paddingTop = topPadding;
        PrepareListGameData(gameDatas);
        viewPortHeight = (int)MathF.Ceiling(ViewportHeight);
        if (Count == 0)
        {
            PrepareOnFirstLoad();
            EnableScrollHanlder();
            return;
        }
        // An index from another list (or none) opens at the nearest position; a row is entered at its first cell.
        int index = Math.Clamp(visibleIndex, 0, Count - 1);
        index = FirstOfRow(index);
        var p = listItemPositions[index];
        float y = Math.Min(-p.Top - topPadding, totalItemHeight - viewPortHeight);
        ScrollY = Math.Max(0, y);
        RecomputeBand(ScrollY);
        firstVisibleIndex = index;
        lastVisibleIndex = firstVisibleIndex;
        while (lastVisibleIndex + 1 < Count && listItemPositions[lastVisibleIndex + 1].Top >= minVisibleY) lastVisibleIndex++;
        for (int i = firstVisibleIndex; i <= lastVisibleIndex; i++) PrepareItem(i);
        // The rows above that reach into the band belong to the window too.
        PrepareTopActive();
        savePrevListPosition = ScrollY;
        EnableScrollHanlder();
    }

    /// <summary>Stops the movement and the frame routine.</summary>
    public void DisableScrollHanlder()
    {
        scrollRect.StopMovement();
        enableScroll = false;
    }

    /// <summary>Starts the frame routine.</summary>
    public void EnableScrollHanlder() => enableScroll = true;

    /// <summary>Sets whether the hide-colored setting applies.</summary>
    public void EnableHideColored(bool enable) => enableHideColored = enable;

    /// <summary>Centres a position in the viewport; outside the list it does nothing.</summary>
    public void ScrollToItemAtIndex(int itemIndex)
    {
        if (itemIndex < 0 || itemIndex >= Count) return;
        var p = listItemPositions[itemIndex];
        float h = ViewportHeight;
        float y = -(p.Top + p.Bottom) / 2 - h / 2;
        ScrollY = Math.Clamp(y, 0, Math.Max(0, totalItemHeight - h));
    }

    /// <summary>Scrolls to a position directly (keys, scrollbar), within the content.</summary>
    public void ScrollTo(float y)
    {
        scrollRect.StopMovement();
        ScrollY = Math.Clamp(y, 0, MaxScrollY);
    }

    /// <summary>A cell's button: forwards to the listener.</summary>
    public void OnItemSelected(ItemDataSource cell)
    {
        Log.Info("ON ITEM SELECTED!!!");
        if (listener == null) return;
        if (cell.gameData == null)
        {
            Log.Info("ITEM DATA SOUCE NULL!!!");
            return;
        }
        listener.OnItemSelected(cell.itemIndex, cell);
    }

    /// <summary>
    /// Index of the first position of the row that holds <paramref name="index"/>: the earliest one whose
    /// rectangle reaches down past this one's top (a large tile beside the row counts as part of it).
    /// </summary>
    public int FirstOfRow(int index)
    {
        if (index <= 0 || index >= listItemPositions.Count) return Math.Max(0, index);
        float top = listItemPositions[index].Top;
        int first = index;
        // Positions come in rows with tops that never rise, so anything overlapping lies a few rows back at most.
        for (int i = index - 1; i >= 0 && i >= index - 2 * columns - 1; i--)
            if (listItemPositions[i].Bottom < top) first = i;
        return first;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        lifetime.Cancel();
        foreach (var t in currentLoadImageTask.Values) t.cancel.Cancel();
        currentLoadImageTask.Clear();
        foreach (var t in loadTextures) t.Destroy();
        loadTextures.Clear();
        lifetime.Dispose();
    }
}
