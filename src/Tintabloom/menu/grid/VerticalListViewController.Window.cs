using Tintabloom.Data;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Scheduling;

namespace Tintabloom.Menu;

public sealed partial class VerticalListViewController
{
    /// <summary>Cells made over the grid's life (for tests and measurements).</summary>
    public int CellsCreated { get; private set; }

    private int cellsPlaced, countTick;

    // Positions change in many places; a walk every tenth frame is cheap and soon enough.
    private int CellsInPositions()
    {
        if (++countTick % 10 != 0) return cellsPlaced;
        int n = 0;
        foreach (var p in listItemPositions) if (p.go != null) n++;
        cellsPlaced = n;
        return n;
    }

    /// <summary>Recomputes the band from a content position.</summary>
    public void RecomputeBand(float y)
    {
        maxVisibleY = Math.Min((int)MathF.Ceiling(MARGIN_ACTIVE_ITEM - y), MARGIN_ACTIVE_ITEM);
        minVisibleY = maxVisibleY - viewPortHeight - 2 * MARGIN_ACTIVE_ITEM;
    }

    /// <summary>Shows the first screen of a freshly laid-out list.</summary>
    public void PrepareOnFirstLoad()
    {
        viewPortHeight = (int)MathF.Ceiling(ViewportHeight);
        maxVisibleY = MARGIN_ACTIVE_ITEM;
        minVisibleY = -viewPortHeight - MARGIN_ACTIVE_ITEM;
        firstVisibleIndex = lastVisibleIndex = 0;
        savePrevListPosition = ScrollY;
        if (Count == 0)
        {
            lastVisibleIndex = -1;
            return;
        }
        while (lastVisibleIndex + 1 < Count && listItemPositions[lastVisibleIndex + 1].Top >= minVisibleY) lastVisibleIndex++;
        for (int i = 0; i <= lastVisibleIndex; i++) PrepareItem(i);
    }

    /// <summary>Extends the window downward over the positions that entered the band.</summary>
    public void PrepareBottomActive()
    {
        int last = lastVisibleIndex;
        while (last + 1 < Count && listItemPositions[last + 1].Top >= minVisibleY) last++;
        for (int i = lastVisibleIndex + 1; i <= last; i++) PrepareItem(i);
        lastVisibleIndex = Math.Max(lastVisibleIndex, last);
    }

    /// <summary>Hides the cells at the top that left the band.</summary>
    public void RecomputeTopIdle()
    {
        int i = Math.Max(0, firstVisibleIndex);
        while (i < Count && i < lastVisibleIndex && listItemPositions[i].Bottom > maxVisibleY)
        {
            Deactivate(i);
            i++;
        }
        firstVisibleIndex = i;
        SyncTileRows();
    }

    /// <summary>Extends the window upward over the positions that entered the band, nearest first.</summary>
    public void PrepareTopActive()
    {
        int i = Math.Min(firstVisibleIndex, Count) - 1;
        while (i >= 0 && listItemPositions[i].Bottom < maxVisibleY)
        {
            PrepareItem(i);
            firstVisibleIndex = i;
            i--;
        }
        SyncTileRows();
    }

    /// <summary>
    /// Beside a large tile the positions' bottoms do not fall in list order, so the walkers above, which stop at
    /// the tile, can leave a cell of the row beside it on the wrong side of the band's top: the first rows of
    /// the window are matched to the band one by one.
    /// </summary>
    private void SyncTileRows()
    {
        if (!LargeTiles || Count == 0) return;
        int end = Math.Min(lastVisibleIndex, Math.Min(Count - 1, firstVisibleIndex + 2 * columns + 1));
        for (int i = Math.Max(0, firstVisibleIndex); i <= end; i++)
        {
            var p = listItemPositions[i];
            bool inBand = p.Bottom < maxVisibleY && p.Top >= minVisibleY;
            if (inBand && p.go is not { Active: true }) PrepareItem(i);
            else if (!inBand && p.go is { Active: true }) Deactivate(i);
        }
    }

    /// <summary>Hides the cells at the bottom that left the band.</summary>
    public void RecomputeBottomIdle()
    {
        int i = Math.Min(lastVisibleIndex, Count - 1);
        while (i > 0 && i > firstVisibleIndex && listItemPositions[i].Top < minVisibleY)
        {
            Deactivate(i);
            i--;
        }
        lastVisibleIndex = Math.Max(i, Count == 0 ? -1 : 0);
    }

    /// <summary>
    /// Hides every active cell and rebuilds the window at the present position: used after a jump (keys, the
    /// scrollbar, a resize), where walking from the old window would make every cell in between.
    /// </summary>
    public void Rewindow()
    {
        viewPortHeight = (int)MathF.Ceiling(ViewportHeight);
        foreach (var p in listItemPositions) if (p.go is { Active: true }) p.go.Active = false;
        RecomputeBand(ScrollY);
        savePrevListPosition = ScrollY;
        if (Count == 0)
        {
            firstVisibleIndex = 0;
            lastVisibleIndex = -1;
            return;
        }
        int first = LowerBoundBottom(maxVisibleY);
        firstVisibleIndex = FirstOfRow(first);
        lastVisibleIndex = firstVisibleIndex;
        while (lastVisibleIndex + 1 < Count && listItemPositions[lastVisibleIndex + 1].Top >= minVisibleY) lastVisibleIndex++;
        for (int i = firstVisibleIndex; i <= lastVisibleIndex; i++) PrepareItem(i);
        SyncTileRows();
    }

    // Positions are in list order with falling y: the first whose bottom lies below the band's top.
    private int LowerBoundBottom(float maxY)
    {
        int lo = 0, hi = Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (listItemPositions[mid].Bottom < maxY) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    // Runs after the scroll view moved the content this frame, so the window matches what is drawn.
    private void OnScrolled(FrameTime time)
    {
        if (!enableScroll) return;
        bool settled = true;
        if (Math.Abs(scrollRect.Rect.Width - laidOutWidth) >= 1 && scrollRect.Rect.Width > 0)
        {
            Relayout(scrollRect.Rect.Width);
            settled = false;
        }
        int height = (int)MathF.Ceiling(ViewportHeight);
        if (height != viewPortHeight && height > 0)
        {
            viewPortHeight = height;
            Rewindow();
            settled = false;
        }
        float y = ScrollY;
        float moved = savePrevListPosition < -0.5f ? 0 : y - savePrevListPosition;
        if (Count > 0)
        {
            float dt = time.UnscaledDeltaTime > 0 ? time.UnscaledDeltaTime : 1f / 60f;
            // The speed of the content itself, whatever moved it: drag, inertia, wheel or keys.
            float v = moved / dt;
            if (Math.Abs(moved) > 3 * Math.Max(1, viewPortHeight))
            {
                Rewindow();
                MarkFast(Math.Abs(v));
            }
            else if (Math.Abs(v) >= 0.1f)
            {
                RecomputeBand(y);
                MarkFast(Math.Abs(v));
                if (v > 0)
                {
                    PrepareBottomActive();
                    RecomputeTopIdle();
                }
                else
                {
                    PrepareTopActive();
                    RecomputeBottomIdle();
                }
            }
            else if (scrollTooFast) SlowedDown();
            if (!scrollTooFast && OverTextureBudget) CleanTexture();
            if (CellsInPositions() > CellBudget) RecycleFarCells();
        }
        if (listener != null && Math.Abs(moved) >= 0.1f) listener.OnScroll(moved);
        savePrevListPosition = y;
        if (settled) RecordAnchor();
        scrollbar.Refresh();
    }

    private void MarkFast(float speed)
    {
        if (scrollTooFast && speed < FAST_VELOCITY) SlowedDown();
        else if (speed > FAST_VELOCITY) scrollTooFast = true;
    }

    private void SlowedDown()
    {
        scrollTooFast = false;
        Sequence.Start(async ct =>
        {
            await Frames.Next(ct);
            RefreshActiveCell();
        }, nameof(RefreshActiveCell), lifetime.Token);
    }

    /// <summary>Queues loads for the cells of the window that still lack their image.</summary>
    public void RefreshActiveCell()
    {
        if (Count == 0 || !enableScroll) return;
        for (int i = Math.Max(0, firstVisibleIndex); i <= Math.Min(lastVisibleIndex, Count - 1); i++)
        {
            var p = listItemPositions[i];
            if (p.go is { Active: true } cell && NeedsLoad(p, cell)) QueueLoadingImageTask(cell);
        }
    }

    private bool NeedsLoad(ItemPosition p, ItemDataSource cell) =>
        cell.kind != CellKind.Month && !currentLoadImageTask.ContainsKey(cell.gameData.itemID)
        && (cell.kind == CellKind.Pack ? !(p.alreadyLoadThumb && p.alreadyLoadBanner) : !p.already);

    /// <summary>Makes or shows the cell of a position and queues its image; an index outside the list is ignored.</summary>
    public void PrepareItem(int index)
    {
        if (index < 0 || index >= Count) return;
        var p = listItemPositions[index];
        var g = listVisibleGameData[index];
        if (p.go is not { IsDestroyed: false } cell)
        {
            cell = MakeCell(g);
            cell.itemIndex = index;
            Dress(cell, g);
            Place(cell, p);
            p.go = cell;
        }
        else
        {
            cell.itemIndex = index;
            cell.Active = true;
        }
        if (!scrollTooFast && NeedsLoad(p, cell)) QueueLoadingImageTask(cell);
    }

    private ItemDataSource MakeCell(GameData g)
    {
        var kind = KindOf(g);
        if (pool.TryGetValue(kind, out var free) && free.Count > 0)
        {
            var reused = free.Pop();
            reused.ResetParts();
            reused.gameData = g;
            reused.Active = true;
            return reused;
        }
        var cell = kind switch
        {
            CellKind.Month => monthTemplate(),
            CellKind.Pack => packTemplate(),
            CellKind.Large => largeTemplate(),
            _ => mediumTemplate(),
        };
        cell.kind = kind;
        cell.gameData = g;
        cell.CaptureParts();
        if (kind != CellKind.Month) cell.Clicked += () => OnItemSelected(cell);
        Content.Children.Add(cell);
        CellsCreated++;
        return cell;
    }

    /// <summary>Cells kept for reuse, by kind.</summary>
    private readonly Dictionary<CellKind, Stack<ItemDataSource>> pool = new();

    /// <summary>Cells allowed before those far from the window are recycled.</summary>
    public int CellBudget => Math.Max(40, 3 * (lastVisibleIndex - firstVisibleIndex + 1));

    /// <summary>Hands the cells far outside the window (and their textures) back to the pool.</summary>
    public void RecycleFarCells()
    {
        int keep = Math.Max(PADDING_ITEM_REMOVE_TEXTURE, 2 * columns);
        for (int i = 0; i < Count; i++)
        {
            if (i >= firstVisibleIndex - keep && i <= lastVisibleIndex + keep) continue;
            var p = listItemPositions[i];
            if (p.go is not { } cell) continue;
            ReleaseImage(cell.imgThumb);
            ReleaseImage(cell.imgBanner);
            cell.Active = false;
            p.go = null;
            p.already = p.alreadyLoadThumb = p.alreadyLoadBanner = false;
            if (!pool.TryGetValue(cell.kind, out var free)) pool[cell.kind] = free = new Stack<ItemDataSource>();
            free.Push(cell);
        }
        cellsPlaced = 0;
        foreach (var p in listItemPositions) if (p.go != null) cellsPlaced++;
    }

    /// <summary>Badges and texts of a new cell from its record.</summary>
    public static void Dress(ItemDataSource cell, GameData g)
    {
        if (g.isFinished)
        {
            ItemDataSource.Remove(ref cell.imgVideo);
            if (cell.kind != CellKind.Pack) ItemDataSource.Remove(ref cell.imgNew);
            if (cell.imgFinished != null) cell.imgFinished.Active = true;
        }
        else
        {
            if (g.itemKind is GameData.ITEM_KIND_FREE_MEDIUM or GameData.ITEM_KIND_FREE_LARGE or GameData.ITEM_KIND_NEW_ART_MEDIUM or GameData.ITEM_KIND_NEW_ART_LARGE or GameData.ITEM_KIND_PACK)
                ItemDataSource.Remove(ref cell.imgVideo);
            if (g.itemKind is GameData.ITEM_KIND_FREE_MEDIUM or GameData.ITEM_KIND_FREE_LARGE or GameData.ITEM_KIND_VIDEO_REWARD_LARGE or GameData.ITEM_KIND_VIDEO_REWARD_MEDIUM)
                ItemDataSource.Remove(ref cell.imgNew);
        }
        if (cell.kind == CellKind.Month)
        {
            if (cell.text != null) cell.text.Value = g.title ?? "";
        }
        else if (cell.kind == CellKind.Pack)
        {
            if (cell.text != null) cell.text.Value = g.title ?? "";
            if (cell.lbSubTitle != null) cell.lbSubTitle.Value = g.subTitle ?? "";
        }
        else if (g.day > 0 && cell.text != null)
        {
            cell.text.Value = g.day.ToString(System.Globalization.CultureInfo.InvariantCulture);
            ItemDataSource.Remove(ref cell.imgNew);
        }
        else ItemDataSource.Remove(ref cell.rectDay);
    }

    private void Deactivate(int index)
    {
        if (listItemPositions[index].go is { } cell) cell.Active = false;
    }
}
