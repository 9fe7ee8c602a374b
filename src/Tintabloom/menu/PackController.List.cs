/*
 * Loads a pack's picture records, gives each a fixed box in the scrolled content and keeps cells
 * and thumbnails only for those near the view. AsyncLoadPictures fetches the records and calls
 * Layout, which fills positions; UpdateWindow, run from there and from OnUpdate, has PrepareItem
 * build cells and start thumbnail loads, and RemoveCell drop them. The header must be measured
 * first, because paddingTop and the height of pnlPreview feed the layout. Clean ends a pack's use
 * of this state and must run before the next pack gets its openLoads source, which it would
 * otherwise cancel.
 */
using System.Numerics;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Engine.UI;
using Tintabloom.Media;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

public sealed partial class PackController
{
    /// <summary>Where a picture sits in the pack's list: its record, its box in the content (top-left, y down) and its cell while one exists.</summary>
    public sealed class PackPosition
    {
        public required GameData data;
        public required Rect box;
        public Button? cell;
        /// <summary>
        /// Owned by the position, which may hold it without a cell; the cell's image only borrows
        /// it.
        /// </summary>
        public Texture2D? thumb;
        public bool already;
    }

    /// <summary>The laid-out pictures, in list order.</summary>
    public readonly List<PackPosition> positions = new();

    /// <summary>
    /// Item IDs whose thumbnail load is running, so that a cell rebuilt during scrolling does not
    /// start a second one.
    /// </summary>
    private readonly HashSet<int> loading = new();

    /// <summary>The first and last positions that have cells.</summary>
    public int firstVisibleIndex = -1, lastVisibleIndex = -1;

    /// <summary>True for the kinds that take half a row.</summary>
    public static bool IsMedium(GameData g) => g.itemKind is GameData.ITEM_KIND_FREE_MEDIUM or GameData.ITEM_KIND_VIDEO_REWARD_MEDIUM or GameData.ITEM_KIND_NEW_ART_MEDIUM;

    /// <summary>
    /// A failed request or unreadable list is logged and returns normally, so AsyncOpen still
    /// slides the screen in, with the header alone.
    /// </summary>
    private async Task AsyncLoadPictures(GameData pack, CancellationToken ct)
    {
        await Frames.Next(ct);
        var r = await ContentRequest.GetText(pack.childUrl, ct);
        if (!r.isSuccess || !CatalogueDocument.TryParse<GameDataList>(r.text, out var list))
        {
            Log.Warn($"pack {pack.itemID}: its pictures did not load ({r.error ?? "not a picture list"})");
            content.SizeDelta = new Vector2(0, pnlPreview.SizeDelta.Y);
            return;
        }
        listGameData = list.dataList.Where(g => g != null).ToList();
        // Finished marks, and the video-reward kinds as ordinary pictures, as in the library's grid.
        foreach (var g in listGameData) MainMenuController.PrepareRecord(g);
        // Comes after PrepareRecord because the row layout reads each record's kind and the cells
        // read its finished mark.
        Layout();
    }

    /// <summary>Rows of two medium cells (the second aligned with a large cell's right edge); every other kind takes a row.</summary>
    public void Layout()
    {
        // Drops positions without destroying their cells, so it counts on Clean having run before.
        positions.Clear();
        // With the default sizes left is 24; a second medium cell starts at 24 + 1032 - 508 = 548
        // and ends at 1056, level with a large cell.
        float left = (FIXED_SCREEN_WIDTH - largeItemSize) / 2;
        float top = paddingTop;
        int inRow = 0;
        foreach (var g in listGameData)
        {
            if (IsMedium(g))
            {
                float x = inRow == 0 ? left : left + largeItemSize - mediumItemSize;
                positions.Add(new PackPosition { data = g, box = new Rect(x, top, mediumItemSize, mediumItemSize) });
                if (++inRow == 2)
                {
                    inRow = 0;
                    top += mediumItemSize + verticalSpacing;
                }
                continue;
            }
            // A lone medium cell has not moved top yet, so its row is closed here and its right
            // half stays empty.
            if (inRow == 1) top += mediumItemSize + verticalSpacing;
            inRow = 0;
            positions.Add(new PackPosition { data = g, box = new Rect(left, top, largeItemSize, largeItemSize) });
            top += largeItemSize + verticalSpacing;
        }
        if (inRow == 1) top += mediumItemSize + verticalSpacing;
        // Each row added a spacing below itself, so the last one is taken off before the bottom
        // padding. Three medium cells make two rows of 540: paddingTop + 1080 - 32 + 160.
        totalItemHeight = top - verticalSpacing + paddingBottom;
        content.SizeDelta = new Vector2(0, Math.Max(totalItemHeight, pnlPreview.SizeDelta.Y));
        // Back to the top before UpdateWindow, which works out the visible range from this
        // position.
        content.AnchoredPosition = Vector2.Zero;
        firstVisibleIndex = lastVisibleIndex = -1;
        UpdateWindow();
    }

    // Cells exist for the positions inside the view and one view's height around it; thumbnails far outside are released.
    private void UpdateWindow()
    {
        // Scrolling down makes the content's Y negative, so the sign is turned. The minimum of 1
        // keeps the range from being empty while the scroll view has no height.
        float viewTop = -content.AnchoredPosition.Y, view = Math.Max(scroll.Rect.Height, 1);
        // For a view 2000 high scrolled to 3000, the range runs from 1000 to 7000.
        float minY = viewTop - view, maxY = viewTop + 2 * view;
        int first = -1, last = -1;
        for (int i = 0; i < positions.Count; i++)
        {
            var p = positions[i];
            // Overlap is enough: a box that only touches the range counts as inside.
            bool inside = p.box.YMax >= minY && p.box.Y <= maxY;
            if (inside)
            {
                if (first < 0) first = i;
                last = i;
                if (p.cell == null) PrepareItem(p);
            }
            else if (p.cell != null && (i < first - PADDING_ITEM_REMOVE_TEXTURE || first < 0 || i > last + PADDING_ITEM_REMOVE_TEXTURE))
                RemoveCell(p);
        }
        firstVisibleIndex = first;
        lastVisibleIndex = last;
    }

    /// <summary>
    /// Expects a position without a cell, and reads the record afresh, so rebuilding a cell is how
    /// a changed finished mark gets shown.
    /// </summary>
    private void PrepareItem(PackPosition p)
    {
        // Boxes count x from the left of a 1080 wide column, but the cell hangs from the content's
        // top centre, hence the 540 taken off: 24 becomes -516 and 548 becomes 8. The column so
        // stays centred in a wider window.
        var cell = new Button
        {
            Name = "pack cell",
            Anchor = Anchors.Top,
            Pivot = new Vector2(0, 0),
            AnchoredPosition = new Vector2(p.box.X - FIXED_SCREEN_WIDTH / 2f, p.box.Y),
            Size = new Vector2(p.box.Width, p.box.Height),
            Tag = p.data,
            PressedScale = 0.97f,
        };
        Theme.StyleCard(cell, 40);
        cell.ShadowBlur = 24;
        cell.Children.Add(new Image { Name = "thumb", Anchor = Anchors.Stretch, SizeDelta = new Vector2(-28, -28), PreserveAspect = true, Color = Color.clear, RaycastTarget = false, Texture = p.thumb });
        // A load that ended after its cell was removed leaves the thumbnail on the position, and a
        // new cell shows it at once.
        if (p.thumb != null) ((Image)cell.Find("thumb")!).Color = Color.white;
        if (p.data.isFinished)
            cell.Children.Add(new Icon { Name = "finished", IconName = "check_circle", FontSize = 56, Color = Theme.Accent, Anchor = Anchors.TopRight, Size = new Vector2(64, 64), AnchoredPosition = new Vector2(-40, 40), RaycastTarget = false });
        var record = p.data;
        cell.Clicked += () => OnPictureClicked(record);
        content.Children.Add(cell);
        p.cell = cell;
        // Add returns false while this item is already loading; that load fills whatever cell its
        // position has when it ends. The token ties the load to the open pack.
        if (p.thumb == null && loading.Add(record.itemID) && openLoads is { } cts)
            _ = Sequence.Start(ct => AsyncLoadThumb(p, ct), "pack thumbnail", cts.Token);
    }

    private async Task AsyncLoadThumb(PackPosition p, CancellationToken ct)
    {
        try
        {
            await Frames.Next(ct);
            var t = await CachedPicture.Load(p.data.GetThumbUrl(), p.data.thumbUrl, ct);
            // The cell stays without a picture; the next cell built for this position tries again.
            if (t == null) return;
            // The pack may have closed, or the cell gone out of the window, meanwhile.
            if (!positions.Contains(p))
            {
                // No position will own this texture, so it is released here.
                t.Destroy();
                return;
            }
            p.thumb?.Destroy();
            p.thumb = t;
            p.already = true;
            if (p.cell?.Find("thumb") is Image image)
            {
                image.Texture = t;
                image.Color = Color.white;
            }
        }
        finally
        {
            // Runs after cancellation and failure too, or the picture could not be requested
            // again.
            loading.Remove(p.data.itemID);
        }
    }

    /// <summary>
    /// The position stays in the list, so scrolling back builds a new cell and loads the thumbnail
    /// anew. A position with no cell or thumbnail is accepted.
    /// </summary>
    private void RemoveCell(PackPosition p)
    {
        p.cell?.Destroy();
        p.cell = null;
        p.thumb?.Destroy();
        p.thumb = null;
        p.already = false;
    }

    private void OnPictureClicked(GameData record)
    {
        // The back button clears enableScroll, so taps during the slide out do nothing.
        if (!enableScroll) return;
        SoundManager.PlayButtonClicked();
        pictureSelected?.Invoke(record);
    }

    /// <summary>Reloads one picture's thumbnail from its local file.</summary>
    public void SearchUpdateUI(int itemID)
    {
        foreach (var p in positions)
        {
            if (p.data.itemID != itemID) continue;
            // Without a cell, dropping the thumbnail is enough: the next cell loads it again.
            p.thumb?.Destroy();
            p.thumb = null;
            if (p.cell != null)
            {
                RemoveCell(p);
                PrepareItem(p);
            }
        }
    }

    /// <summary>A work was deleted: its pictures in the pack lose the finished mark and show the plain picture again.</summary>
    public void OnWorkDeleted(int itemID)
    {
        // The marks change before the cells are rebuilt, since the check icon is added only while
        // a cell is being built.
        foreach (var p in positions)
            if (p.data.itemID == itemID) p.data.isFinished = false;
        SearchUpdateUI(itemID);
    }

    /// <summary>Empties the list and releases its images; loads in flight are cancelled.</summary>
    public void Clean()
    {
        // Cancelled first, so that loads do not go on for positions about to be dropped.
        openLoads?.Cancel();
        openLoads = null;
        loading.Clear();
        // The header images let go of their textures before these are destroyed, and take their
        // placeholder colours again in case the next pack has no pictures.
        imgBanner.Texture = null;
        imgAvatar.Texture = null;
        imgBanner.Color = Theme.AccentSoft;
        bannerBand.Color = Theme.AccentSoft;
        imgAvatar.Color = Theme.Surface;
        bannerTexture?.Destroy();
        avatarTexture?.Destroy();
        bannerTexture = avatarTexture = null;
        // Cells and thumbnails are reached through positions, so they are released before it is
        // emptied.
        foreach (var p in positions) RemoveCell(p);
        positions.Clear();
        listGameData.Clear();
        // Loops over a copy, as destroying a child can change the collection. The three nodes kept
        // are built once in the constructor and serve every pack.
        foreach (var child in content.Children.ToArray())
            if (child != pnlPreview && child != bannerBand && child != btnBack) child.Destroy();
        content.AnchoredPosition = Vector2.Zero;
        firstVisibleIndex = lastVisibleIndex = -1;
    }
}
