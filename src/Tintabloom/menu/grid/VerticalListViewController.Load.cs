using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Net;
using Tintabloom.Engine.Scheduling;

namespace Tintabloom.Menu;

public sealed partial class VerticalListViewController
{
    /// <summary>Loaded textures kept before the ones far outside the window are released.</summary>
    public int TextureBudget => Math.Max(48, 4 * (lastVisibleIndex - firstVisibleIndex + 1));

    /// <summary>Bytes of the loaded textures (4 a pixel); past <see cref="ThumbnailStore.MAX_TEXTURE_BYTES"/> far ones are released too.</summary>
    public long LoadedTextureBytes => loadTextures.Sum(TextureCache<int>.SizeOf);

    private bool OverTextureBudget => loadTextures.Count > TextureBudget || LoadedTextureBytes > ThumbnailStore.MAX_TEXTURE_BYTES;

    /// <summary>Seconds a thumbnail request may take before it is given up (a later activation asks again).</summary>
    public double requestSeconds = ThumbnailStore.REQUEST_SECONDS;

    /// <summary>Thumbnail downloads made (for tests and measurements).</summary>
    public int Downloads { get; private set; }

    /// <summary>Starts the image load of a cell.</summary>
    public void QueueLoadingImageTask(ItemDataSource cell)
    {
        int id = cell.gameData.itemID;
        if (currentLoadImageTask.ContainsKey(id)) return;
        var task = new LoadImageTask { itemIndex = cell.itemIndex, targetObject = cell, gameData = cell.gameData };
        task.cancel = CancellationTokenSource.CreateLinkedTokenSource(lifetime.Token);
        currentLoadImageTask[id] = task;
        Sequence.Start(ct => RunLoad(task), "grid thumbnail " + id, lifetime.Token);
    }

    private async Task RunLoad(LoadImageTask task)
    {
        var ct = task.cancel.Token;
        try
        {
            await Frames.Next(ct);
            if (task.targetObject?.kind == CellKind.Pack)
            {
                await LoadPack(task, ct);
                RetryBannerLater(task);
            }
            else await LoadThumb(task, ct);
            await Frames.Next(ct);
        }
        catch (OperationCanceledException)
        {
            // A clean or the end of the screen: nothing is shown.
        }
        catch (Exception e)
        {
            Log.Error($"grid: loading the thumbnail of picture {task.gameData.itemID} failed", e);
        }
        finally
        {
            // Whatever happened, the task leaves the pending set, so a clean never waits for it.
            if (currentLoadImageTask.TryGetValue(task.gameData.itemID, out var t) && t == task) currentLoadImageTask.Remove(task.gameData.itemID);
            task.targetObject = null;
            task.cancel.Dispose();
        }
    }

    private async Task LoadThumb(LoadImageTask task, CancellationToken ct)
    {
        var path = PersistentData.PathOf(GameData.GetThumbUrl(task.gameData.itemID));
        if (ImportedPictures.IsImported(task.gameData.itemID) && !File.Exists(path)) await SupplyImportedThumb(task.gameData, ct);
        if (File.Exists(path))
        {
            if (!CellAlive(task)) return;
            var cached = await ThumbnailStore.LoadFileAsync(path, ct, ThumbnailStore.THUMB_MAX_SIDE);
            if (cached != null)
            {
                ShowThumb(task, cached);
                return;
            }
            ThumbnailStore.Forget(path);
        }
        if (!enableScroll) return;
        var bytes = await Download(task.gameData.thumbUrl, ct);
        if (bytes == null) return;
        var tex = await ThumbnailStore.DecodeAndCacheAsync(bytes, path, ct, ThumbnailStore.THUMB_MAX_SIDE);
        if (tex == null)
        {
            Log.Warn($"grid: the thumbnail of picture {task.gameData.itemID} is not an image; not cached");
            return;
        }
        if (enableScroll && InWindow(task)) ShowThumb(task, tex);
        else tex.Destroy();
    }

    private async Task LoadPack(LoadImageTask task, CancellationToken ct)
    {
        var p = PositionOf(task);
        if (p == null) return;
        if (!p.alreadyLoadThumb)
        {
            var path = PersistentData.PathOf(GameData.GetThumbUrl(task.gameData.itemID));
            Texture2D? tex = File.Exists(path) ? await ThumbnailStore.LoadFileAsync(path, ct, ThumbnailStore.THUMB_MAX_SIDE) : null;
            if (tex == null && enableScroll && await Download(task.gameData.thumbUrl, ct) is { } bytes)
                tex = await ThumbnailStore.DecodeAndCacheAsync(bytes, path, ct, ThumbnailStore.THUMB_MAX_SIDE);
            if (tex != null)
            {
                if (PositionOf(task) != null && task.targetObject!.imgThumb is { } thumb) Show(thumb, tex);
                else tex.Destroy();
                if (PositionOf(task) is { } now && tex.IsDestroyed == false) now.alreadyLoadThumb = true;
            }
        }
        if (PositionOf(task) is { alreadyLoadBanner: false } pb)
        {
            var path = PersistentData.PathOf(GameData.GetImageUrl(task.gameData.itemID));
            Texture2D? tex = File.Exists(path) ? await ThumbnailStore.LoadFileAsync(path, ct) : null;
            if (tex == null && enableScroll && await Download(task.gameData.imageUrl, ct) is { } bytes)
                tex = await ThumbnailStore.DecodeAndCacheAsync(bytes, path, ct);
            if (tex != null)
            {
                if (PositionOf(task) != null && task.targetObject!.imgBanner is { } banner)
                {
                    Show(banner, tex);
                    CellTemplates.FitBanner(task.targetObject);
                    pb.alreadyLoadBanner = true;
                }
                else tex.Destroy();
            }
        }
    }

    /// <summary>First wait before a pack card asks again for a banner it did not get; it doubles up to <see cref="BANNER_RETRY_MAX_SECONDS"/>.</summary>
    public const double BANNER_RETRY_SECONDS = 1;

    /// <summary>Longest wait between two banner attempts of a card in view.</summary>
    public const double BANNER_RETRY_MAX_SECONDS = 8;

    /// <summary>Attempts after which a card in view stops asking on its own (an activation still asks).</summary>
    public const int BANNER_RETRY_LIMIT = 40;

    // A content server still compiling its library has no banner for a pack yet; the card keeps its placeholder
    // and asks again while it is in view, instead of waiting for the player to scroll it out and back.
    private void RetryBannerLater(LoadImageTask task)
    {
        if (PositionOf(task) is not { alreadyLoadBanner: false, bannerRetryPending: false } p || !enableScroll || p.bannerAttempts >= BANNER_RETRY_LIMIT) return;
        var cell = task.targetObject!;
        double wait = Math.Min(BANNER_RETRY_MAX_SECONDS, BANNER_RETRY_SECONDS * Math.Pow(2, Math.Min(p.bannerAttempts, 8)));
        p.bannerAttempts++;
        p.bannerRetryPending = true;
        Sequence.Start(async ct =>
        {
            try { await Frames.RealSeconds(wait, ct); }
            finally { p.bannerRetryPending = false; }
            bool stillHere = p.itemIndex < Count && listItemPositions[p.itemIndex] == p && p.go == cell && !cell.IsDestroyed;
            if (stillHere && enableScroll && cell.Active && NeedsLoad(p, cell)) QueueLoadingImageTask(cell);
        }, "pack banner retry " + task.gameData.itemID, lifetime.Token);
    }

    // The player's own pictures keep their thumbnail in their folder; it is copied to where a download would go.
    private static async Task SupplyImportedThumb(GameData record, CancellationToken ct)
    {
        try
        {
            await Task.Run(() => ImportedPictures.Supply(record, record.GetThumbUrl()), ct);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"grid: the thumbnail of imported picture {record.itemID} could not be copied: {e.Message}");
        }
    }

    // Only http(s) and root-relative addresses are fetched; ContentConfig resolves and refuses the rest.
    private async Task<byte[]?> Download(string? address, CancellationToken ct)
    {
        var url = ContentConfig.Resolve(address);
        if (url == null) return null;
        Downloads++;
        var r = await WebRequest.GetBytes(url, ct, TimeSpan.FromSeconds(requestSeconds), ThumbnailStore.MAX_BYTES);
        return r.isSuccess ? r.data : null;
    }

    private bool CellAlive(LoadImageTask task) => task.targetObject is { IsDestroyed: false } c && c.gameData == task.gameData;

    private ItemPosition? PositionOf(LoadImageTask task)
    {
        if (task.targetObject is not { IsDestroyed: false } cell) return null;
        int i = cell.itemIndex;
        // A recycled cell shows another record now: a load for its old one must not touch it.
        return i >= 0 && i < Count && listItemPositions[i].go == cell && cell.gameData == task.gameData ? listItemPositions[i] : null;
    }

    private bool InWindow(LoadImageTask task)
    {
        var p = PositionOf(task);
        return p != null && p.itemIndex >= firstVisibleIndex && p.itemIndex <= lastVisibleIndex && task.targetObject!.Active;
    }

    private void ShowThumb(LoadImageTask task, Texture2D tex)
    {
        var p = PositionOf(task);
        if (p == null || task.targetObject!.imgThumb is not { } thumb)
        {
            tex.Destroy();
            return;
        }
        Show(thumb, tex);
        task.targetObject.FadeOutPreview();
        p.already = true;
    }

    private void Show(Engine.UI.Image image, Texture2D tex)
    {
        if (image.Texture is { } old && loadTextures.Remove(old)) old.Destroy();
        image.Texture = tex;
        image.Color = Color.white;
        loadTextures.Add(tex);
    }

    /// <summary>Destroys the image of a cell part that the grid made, and clears the part.</summary>
    public void ReleaseImage(Engine.UI.Image? image)
    {
        if (image?.Texture is not { } t) return;
        image.Texture = null;
        image.Color = Color.clear;
        // Only a texture still listed is destroyed, so none is ever destroyed twice.
        if (loadTextures.Remove(t)) t.Destroy();
    }

    /// <summary>
    /// Releases the textures of positions far outside the window (more than
    /// <see cref="PADDING_ITEM_REMOVE_TEXTURE"/> away), walking out from it on both sides.
    /// </summary>
    public void CleanTexture()
    {
        int released = 0;
        for (int i = Math.Min(firstVisibleIndex - PADDING_ITEM_REMOVE_TEXTURE, Count - 1); i >= 0; i--) released += Release(i);
        for (int i = Math.Max(lastVisibleIndex + PADDING_ITEM_REMOVE_TEXTURE, 0); i < Count; i++) released += Release(i);
        if (released > 0) Log.Info($"grid: released {released} thumbnails far from the view");
    }

    private int Release(int i)
    {
        var p = listItemPositions[i];
        if (!p.already && !p.alreadyLoadThumb && !p.alreadyLoadBanner) return 0;
        if (p.go is { } cell)
        {
            ReleaseImage(cell.imgThumb);
            ReleaseImage(cell.imgBanner);
            if (cell.kind == CellKind.Pack) CellTemplates.FitBanner(cell);
            cell.Active = false;
        }
        p.already = p.alreadyLoadThumb = p.alreadyLoadBanner = false;
        return 1;
    }
}
