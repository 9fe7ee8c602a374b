using System.Numerics;
using Tintabloom.Data;

namespace Tintabloom.Menu;

public sealed partial class VerticalListViewController
{
    private float laidOutWidth = -1;

    /// <summary>Whether a record takes a medium cell.</summary>
    public static bool IsMediumKind(int kind) => kind is GameData.ITEM_KIND_FREE_MEDIUM or GameData.ITEM_KIND_VIDEO_REWARD_MEDIUM or GameData.ITEM_KIND_NEW_ART_MEDIUM;

    /// <summary>Whether a record takes a large cell.</summary>
    public static bool IsLargeKind(int kind) => kind is GameData.ITEM_KIND_FREE_LARGE or GameData.ITEM_KIND_VIDEO_REWARD_LARGE or GameData.ITEM_KIND_NEW_ART_LARGE;

    /// <summary>The medium kind of the same sort (free, video reward, new) for a large kind; any other kind as it is.</summary>
    public static int MediumKindOf(int kind) => kind switch
    {
        GameData.ITEM_KIND_FREE_LARGE => GameData.ITEM_KIND_FREE_MEDIUM,
        GameData.ITEM_KIND_VIDEO_REWARD_LARGE => GameData.ITEM_KIND_VIDEO_REWARD_MEDIUM,
        GameData.ITEM_KIND_NEW_ART_LARGE => GameData.ITEM_KIND_NEW_ART_MEDIUM,
        _ => kind,
    };

    /// <summary>The template kind of a record: medium for any kind not known.</summary>
    public static CellKind KindOf(GameData g) => g.itemKind switch
    {
        GameData.ITEM_KIND_MONTH => CellKind.Month,
        GameData.ITEM_KIND_PACK => CellKind.Pack,
        _ when IsLargeKind(g.itemKind) => CellKind.Large,
        _ => CellKind.Medium,
    };

    /// <summary>
    /// Fits the columns to a viewport width: as many cells as fit at up to <see cref="maxCellSize"/>, at least two
    /// while two fit at all. A width of zero or less (a minimised window) changes nothing.
    /// </summary>
    public bool FitColumns(float width)
    {
        if (!(width > 0) || float.IsInfinity(width)) return false;
        FIXED_SCREEN_WIDTH = (int)width;
        float usable = Math.Max(1, width - 2 * sideMargin);
        int cols = (int)MathF.Ceiling((usable + horizontalSpacing) / (maxCellSize + horizontalSpacing));
        columns = Math.Max(cols, usable >= 2 * 160 + horizontalSpacing ? 2 : 1);
        mediumItemSize = Math.Max(1, (int)((usable - horizontalSpacing * (columns - 1)) / columns));
        largeItemSize = columns * mediumItemSize + horizontalSpacing * (columns - 1);
        // A large cell is a full-row square in two columns; wider grids make it a tile of two columns and two rows.
        largeItemHeight = columns <= TILE_COLUMNS ? largeItemSize : TILE_COLUMNS * mediumItemSize + (TILE_COLUMNS - 1) * verticalSpacing;
        return true;
    }

    /// <summary>Builds the shown list and lays out every position; the content goes to the top.</summary>
    public void PrepareListGameData(List<GameData> gameDatas)
    {
        listGameData.Clear();
        listVisibleGameData.Clear();
        bool hide = enableHideColored && hideColoredSetting();
        foreach (var g in gameDatas)
        {
            listGameData.Add(g);
            if (!hide || !g.isFinished) listVisibleGameData.Add(g);
        }
        FitColumns(scrollRect.Rect.Width > 0 ? scrollRect.Rect.Width : FIXED_SCREEN_WIDTH);
        LayoutPositions();
        ScrollY = 0;
    }

    /// <summary>Columns a large picture spans in a grid wider than that: a two-by-two tile with pictures beside it.</summary>
    public const int TILE_COLUMNS = 2;

    /// <summary>Whether large pictures are tiles beside other cells (three or more columns) rather than full rows.</summary>
    public bool LargeTiles => columns > TILE_COLUMNS;

    /// <summary>
    /// Lays out the positions of <see cref="listVisibleGameData"/>, keeping the cells made so far. In a grid of
    /// three or more columns a large picture is a square tile over two columns and two rows at the left, and the
    /// medium pictures after it fill the columns beside it before a new row starts; anything else (a month, a
    /// pack, another large picture) starts below the tile.
    /// </summary>
    public void LayoutPositions()
    {
        var cells = new List<ItemDataSource?>(listItemPositions.Count);
        foreach (var p in listItemPositions) cells.Add(p.go);
        listItemPositions.Clear();
        int left = (FIXED_SCREEN_WIDTH - columns * mediumItemSize - horizontalSpacing * (columns - 1)) / 2;
        int step = mediumItemSize + horizontalSpacing;
        totalItemHeight = paddingTop + paddingBottom;
        float nextTop = -paddingTop, rowTop = 0;
        int col = 0, sideSlot = 0, sideSlots = 0;
        for (int i = 0; i < listVisibleGameData.Count; i++)
        {
            var g = listVisibleGameData[i];
            var p = new ItemPosition { itemIndex = i };
            var kind = KindOf(g);
            if (IsMediumKind(g.itemKind) || kind == CellKind.Medium)
            {
                if (sideSlot < sideSlots)
                {
                    int sideColumns = columns - TILE_COLUMNS;
                    float x = left + step * (TILE_COLUMNS + sideSlot % sideColumns);
                    float top = rowTop - sideSlot / sideColumns * (mediumItemSize + verticalSpacing);
                    p.minOffset = new Vector2(x, top - mediumItemSize);
                    p.maxOffset = new Vector2(x + mediumItemSize, top);
                    sideSlot++;
                }
                else
                {
                    if (col == 0)
                    {
                        rowTop = nextTop;
                        nextTop = rowTop - mediumItemSize - verticalSpacing;
                        totalItemHeight += mediumItemSize + verticalSpacing;
                    }
                    float x = left + step * col;
                    p.minOffset = new Vector2(x, rowTop - mediumItemSize);
                    p.maxOffset = new Vector2(x + mediumItemSize, rowTop);
                    col = (col + 1) % columns;
                }
            }
            else
            {
                bool tile = kind == CellKind.Large && LargeTiles;
                int h = kind switch { CellKind.Month => monthItemHeight, CellKind.Pack => mediumItemSize, _ => largeItemHeight };
                int w = tile ? TILE_COLUMNS * mediumItemSize + (TILE_COLUMNS - 1) * horizontalSpacing : largeItemSize;
                rowTop = nextTop;
                p.minOffset = new Vector2(left, rowTop - h);
                p.maxOffset = new Vector2(left + w, rowTop);
                nextTop = rowTop - h - verticalSpacing;
                totalItemHeight += h + verticalSpacing;
                col = 0;
                sideSlot = 0;
                sideSlots = tile ? TILE_COLUMNS * (columns - TILE_COLUMNS) : 0;
            }
            if (i < cells.Count && cells[i] is { IsDestroyed: false } cell)
            {
                p.go = cell;
                Place(cell, p);
            }
            listItemPositions.Add(p);
        }
        for (int i = listVisibleGameData.Count; i < cells.Count; i++) cells[i]?.Destroy();
        totalItemHeight -= verticalSpacing;
        Content.SizeDelta = new Vector2(0, totalItemHeight);
        laidOutWidth = FIXED_SCREEN_WIDTH;
    }

    /// <summary>Sets a cell's rectangle from its position.</summary>
    public void Place(ItemDataSource cell, ItemPosition p)
    {
        cell.AnchoredPosition = new Vector2(p.minOffset.X, -p.maxOffset.Y);
        cell.SizeDelta = new Vector2(p.maxOffset.X - p.minOffset.X, p.maxOffset.Y - p.minOffset.Y);
        if (cell.kind == CellKind.Pack) CellTemplates.FitBanner(cell);
    }

    /// <summary>
    /// A new viewport width lays the grid out again with the columns it now takes, keeping the first visible
    /// picture at the top of the view. Called from layout; a width of zero (minimised) is ignored.
    /// </summary>
    public void Relayout(float width)
    {
        if (!(width > 0) || Math.Abs(width - laidOutWidth) < 1 || listItemPositions.Count == 0 && laidOutWidth < 0) return;
        // The place the list had on its last settled frame: in a resize's first frame the scroll view has already
        // clamped the old layout to the new viewport, which would move the list.
        bool settled = anchorValid && anchorIndex < Count;
        int keep = settled ? anchorIndex : Count > 0 ? FirstVisiblePosition() : -1;
        float intoItem = settled ? anchorInto : keep >= 0 ? ScrollY + listItemPositions[keep].Top : 0;
        bool atTop = settled ? anchorAtTop : ScrollY <= 0.5f;
        if (!FitColumns(width)) return;
        LayoutPositions();
        foreach (var p in listItemPositions) if (p.go is { Active: true } c) c.Active = false;
        if (atTop) ScrollY = 0;
        else if (keep >= 0)
        {
            var p = listItemPositions[keep];
            ScrollY = Math.Clamp(-p.Top + Math.Min(0, intoItem), 0, MaxScrollY);
        }
        else ScrollY = Math.Clamp(ScrollY, 0, MaxScrollY);
        Rewindow();
    }

    /// <summary>
    /// A new space above the first row (the panel over the grid changed its height): the list is laid out again
    /// on its next frame, as after a resize, keeping the first visible picture where it was (a list at its top
    /// stays at its top).
    /// </summary>
    public void SetPaddingTop(int top)
    {
        if (top == paddingTop) return;
        paddingTop = top;
        if (listItemPositions.Count > 0) laidOutWidth = RELAYOUT;
    }

    // A laid-out width no viewport has: the next frame lays the list out again.
    private const float RELAYOUT = -2;

    private int anchorIndex = -1;
    private float anchorInto;
    private bool anchorAtTop, anchorValid;

    /// <summary>Notes the first visible picture and how far into it the view starts (on a settled frame).</summary>
    private void RecordAnchor()
    {
        anchorValid = Count > 0;
        if (!anchorValid) return;
        anchorIndex = FirstVisiblePosition();
        anchorInto = ScrollY + listItemPositions[anchorIndex].Top;
        anchorAtTop = ScrollY <= 0.5f;
    }

    /// <summary>The first position whose rectangle reaches below the viewport's top edge.</summary>
    public int FirstVisiblePosition()
    {
        float top = -ScrollY;
        for (int i = 0; i < Count; i++)
            if (listItemPositions[i].Bottom < top) return FirstOfRow(i);
        return Math.Max(0, Count - 1);
    }
}
