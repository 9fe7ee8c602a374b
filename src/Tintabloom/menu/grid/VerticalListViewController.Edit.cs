using System.Diagnostics;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Scheduling;

namespace Tintabloom.Menu;

public sealed partial class VerticalListViewController
{
    /// <summary>Longest a clean waits for loads in flight before it drops them.</summary>
    public const double CLEAN_WAIT_SECONDS = 3;

    /// <summary>True while a clean runs.</summary>
    public bool IsCleaning { get; private set; }

    /// <summary>
    /// Empties the grid: stops the frame routine, cancels the loads in flight and waits for them (looking every
    /// frame, never longer than <see cref="CLEAN_WAIT_SECONDS"/>), then destroys the cells and the textures.
    /// </summary>
    public async Task AsyncClean()
    {
        var ct = lifetime.Token;
        IsCleaning = true;
        try
        {
            enableScroll = false;
            await Frames.Next(ct);
            foreach (var t in currentLoadImageTask.Values.ToArray()) t.cancel.Cancel();
            var sw = Stopwatch.StartNew();
            // Cancelled loads end within a frame or two; looking every frame lets the screen go as soon as they have.
            while (currentLoadImageTask.Count > 0 && sw.Elapsed.TotalSeconds < CLEAN_WAIT_SECONDS) await Frames.Next(ct);
            if (currentLoadImageTask.Count > 0)
            {
                Log.Warn($"grid: {currentLoadImageTask.Count} thumbnail loads did not end; dropped");
                currentLoadImageTask.Clear();
            }
            Clear();
        }
        finally
        {
            IsCleaning = false;
        }
    }

    private void Clear()
    {
        listItemPositions.Clear();
        listGameData.Clear();
        listVisibleGameData.Clear();
        foreach (var t in loadTextures) t.Destroy();
        loadTextures.Clear();
        foreach (var c in Content.Children.ToArray()) c.Destroy();
        pool.Clear();
        firstVisibleIndex = 0;
        lastVisibleIndex = -1;
        totalItemHeight = 0;
        Content.SizeDelta = new System.Numerics.Vector2(0, 0);
        ScrollY = 0;
        savePrevListPosition = -1;
    }

    /// <summary>
    /// Removes a deleted work's cell and closes the gap: the list is laid out again at the same scroll position,
    /// so every cell gets its new index and rectangle and no stale reference stays behind.
    /// </summary>
    public void RemoveItemFromList(int itemIndex, ItemDataSource cell)
    {
        if (itemIndex < 0 || itemIndex >= Count || listItemPositions[itemIndex].go != cell)
        {
            itemIndex = listItemPositions.FindIndex(p => p.go == cell);
            if (itemIndex < 0) return;
        }
        var record = listVisibleGameData[itemIndex];
        if (cell.imgThumb?.Texture is { } t && loadTextures.Contains(t))
        {
            ReleaseImage(cell.imgThumb);
            DeleteWorkFiles(record);
        }
        float y = ScrollY;
        listItemPositions[itemIndex].go = null;
        cell.Destroy();
        var cells = listItemPositions.Select(p => p.go).ToList();
        cells.RemoveAt(itemIndex);
        listVisibleGameData.RemoveAt(itemIndex);
        listGameData.Remove(record);
        listItemPositions.RemoveAt(itemIndex);
        for (int i = 0; i < listItemPositions.Count; i++) listItemPositions[i].go = cells[i];
        GlobalData.RemoveMyArt(record);
        LayoutPositions();
        for (int i = 0; i < Count; i++) if (listItemPositions[i].go is { } c) c.itemIndex = i;
        ScrollY = Math.Clamp(y, 0, MaxScrollY);
        Rewindow();
        if (Count == 0) lastVisibleIndex = -1;
    }

    /// <summary>The work on a picture that stays listed was deleted: its cell shows the server's thumbnail again.</summary>
    public void ResetItemTexture(int itemIndex, ItemDataSource cell)
    {
        if (cell.imgThumb?.Texture is { } t && loadTextures.Contains(t))
        {
            ReleaseImage(cell.imgThumb);
            DeleteWorkFiles(cell.gameData);
            if (cell.gameData.isFinished && cell.imgFinished != null) cell.imgFinished.Active = false;
            int i = listItemPositions.FindIndex(p => p.go == cell);
            if (i >= 0) listItemPositions[i].already = false;
            QueueLoadingImageTask(cell);
        }
        GlobalData.RemoveMyArt(cell.gameData);
    }

    /// <summary>Shows a picture's thumbnail again from its local file (it was just redrawn).</summary>
    public void SearchUpdateUI(int itemID)
    {
        int i = listVisibleGameData.FindIndex(g => g.itemID == itemID);
        if (i < 0 || listItemPositions[i].go is not { imgThumb: { Texture: not null } thumb } cell) return;
        var path = PersistentData.PathOf(GameData.GetThumbUrl(itemID));
        if (!File.Exists(path)) return;
        Sequence.Start(async ct =>
        {
            var tex = await ThumbnailStore.LoadFileAsync(path, ct, ThumbnailStore.THUMB_MAX_SIDE);
            if (tex == null) return;
            if (cell.IsDestroyed)
            {
                tex.Destroy();
                return;
            }
            ReleaseImage(thumb);
            Show(thumb, tex);
        }, nameof(SearchUpdateUI), lifetime.Token);
    }

    private static void DeleteWorkFiles(GameData g)
    {
        foreach (var name in new[] { g.GetThumbUrl(), g.GetFinishedPieceUrl() })
        {
            try
            {
                var path = PersistentData.PathOf(name);
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"grid: could not delete {name}: {e.Message}");
            }
        }
    }
}
