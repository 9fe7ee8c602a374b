using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.IO;

namespace Tintabloom.Coloring;

/// <summary>
/// Fetches and decodes a picture's files as soon as the player picks it, so that the work runs during the fades
/// and the wait that lead into the coloring screen instead of after them (on a picture the server has still to
/// compile, that work is most of the wait). The screen then finds the files on disk and takes the decoded result
/// when it is for its picture. Failures stay silent here: the screen downloads and reads again and reports them
/// as it always does. Whatever the screen does not take is released.
/// Used from the main thread only; the work itself runs on worker threads.
/// </summary>
public static class PicturePrefetch
{
    private sealed class Entry(GameData data)
    {
        public readonly GameData data = data;
        public readonly CancellationTokenSource cancel = new();
        public Task<bool> download = Task.FromResult(false);
        public Task<PictureFiles>? decoded;
    }

    private static Entry? current;

    /// <summary>The picture being fetched ahead and not yet taken by the screen; null when none.</summary>
    public static GameData? Pending => current?.data;

    /// <summary>True when the files of <see cref="Pending"/> are on disk and decoded.</summary>
    public static bool IsReady => current?.decoded is { IsCompletedSuccessfully: true };

    /// <summary>Starts on the picture unless it is already under way; a prefetch of another picture is dropped.</summary>
    public static void Start(GameData? data)
    {
        if (data == null) return;
        if (current != null && SamePicture(current.data, data)) return;
        Discard();
        // The player's own pictures are copied from their folder by the screen; there is nothing to fetch.
        if (ImportedPictures.IsImported(data.itemID)) return;
        var entry = new Entry(data);
        current = entry;
        var token = entry.cancel.Token;
        var fetched = Task.Run(() => DownloadMissing(data, token), token);
        entry.download = fetched;
        entry.decoded = Decode(data, fetched, token);
    }

    // Fails (as cancelled) when not every file could be fetched ahead: the screen then does it itself.
    private static async Task<PictureFiles> Decode(GameData data, Task<bool> fetched, CancellationToken ct)
    {
        if (!await fetched.ConfigureAwait(false)) throw new OperationCanceledException("not every file could be fetched ahead");
        ct.ThrowIfCancellationRequested();
        return await GameController.ReadContentFiles(data).ConfigureAwait(false);
    }

    /// <summary>Waits until a prefetch of that picture has finished writing its files (never throws for it).</summary>
    public static async Task WhenDownloaded(GameData data, CancellationToken ct)
    {
        if (current is not { } entry || !SamePicture(entry.data, data)) return;
        try
        {
            await entry.download.WaitAsync(ct);
        }
        catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
        {
            // The screen downloads whatever is still missing and reports the failure itself.
        }
    }

    /// <summary>
    /// Hands over the decoding of that picture's files, or null when there is none to take (another picture, not
    /// started, its files not all fetched ahead, or still being fetched). The caller owns what it takes.
    /// </summary>
    public static Task<PictureFiles>? TakeDecoded(GameData data)
    {
        if (current is not { decoded: { } decoded } entry || !SamePicture(entry.data, data)) return null;
        // Only a prefetch that has all the files is worth waiting for.
        if (entry.download is not { IsCompletedSuccessfully: true, Result: true })
        {
            Discard();
            return null;
        }
        current = null;
        return decoded;
    }

    /// <summary>Stops the prefetch under way, if any, and frees what it decodes.</summary>
    public static void Discard()
    {
        if (current is not { } entry) return;
        current = null;
        entry.cancel.Cancel();
        if (entry.decoded != null) _ = Release(entry.decoded, entry.cancel);
        else entry.cancel.Dispose();
    }

    private static async Task Release(Task<PictureFiles> decoded, CancellationTokenSource cancel)
    {
        try
        {
            GameController.DestroyPictureFiles(await decoded);
        }
        catch (Exception)
        {
            // Nothing was decoded, so nothing is held.
        }
        finally
        {
            cancel.Dispose();
        }
    }

    private static bool SamePicture(GameData a, GameData b) =>
        ReferenceEquals(a, b) || (a.itemID == b.itemID && a.version == b.version);

    // True when every file is on disk at the end.
    private static async Task<bool> DownloadMissing(GameData data, CancellationToken ct)
    {
        foreach (var (name, address) in GameController.ContentFilesOf(data))
        {
            ct.ThrowIfCancellationRequested();
            string path = PersistentData.PathOf(name);
            if (LocalFile.KindOf(path) == FileKind.Regular) continue;
            if (LocalFile.KindOf(path) != FileKind.Missing) return false;
            var (outcome, detail) = await GameController.FetchContentFile(path, address, ct).ConfigureAwait(false);
            if (outcome == ContentFetch.Stored) continue;
            // The screen fetches it again and reports the failure; the log keeps what happened here.
            Log.Info($"picture {data.itemID}: {name} not fetched ahead ({detail})");
            return false;
        }
        return true;
    }
}
