using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Net;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>The picture's content files in download order: (local name, address).</summary>
    public static List<(string name, string? url)> ContentFilesOf(GameData data)
    {
        var files = new List<(string, string?)>
        {
            (data.GetPieceUrl(), data.pieceUrl),
            (data.GetMapUrl(), data.mapUrl),
            (data.GetImageUrl(), data.imageUrl),
        };
        if (data.IsVersion2) files.Add((data.GetOriginImage(), data.originUrl));
        return files;
    }

    /// <summary>
    /// Fetches every content file that is not on disk yet. A body is written to a temporary file and renamed
    /// into place, so a crash never leaves half a file that later loads would trust. False after the error hook ran.
    /// </summary>
    public async Task<bool> AsyncDownloadContentFiles(GameData data, CancellationToken ct)
    {
        // Files fetched ahead since the picture was picked are waited for, not fetched twice.
        await PicturePrefetch.WhenDownloaded(data, ct);
        foreach (var (name, address) in ContentFilesOf(data))
        {
            string path = PersistentData.PathOf(name);
            // A directory or FIFO in its place would make every write (or read) fail: it goes before the download.
            if (!LocalFile.ClearNonRegular(path)) throw new ContentFileError(name, "something that is not a file is in its place and cannot be moved");
            if (LocalFile.KindOf(path) == FileKind.Regular) continue;
            if (ImportedPictures.IsImported(data.itemID))
            {
                if (await AsyncSupplyImportedFile(data, name, ct)) continue;
                return false;
            }
            var (outcome, detail) = await FetchContentFile(path, address, ct);
            if (outcome == ContentFetch.Stored) continue;
            if (outcome == ContentFetch.StoreFailed)
            {
                Log.Error($"picture {data.itemID}: could not store {name} ({detail})");
                ShowErrorOnLoadGame(GlobalConstant.ERROR_LOAD_GAME_DATA);
                return false;
            }
            Log.Warn($"picture {data.itemID}: {name}: {detail}");
            ShowErrorNetworkOnLoadGame();
            return false;
        }
        return true;
    }

    /// <summary>
    /// Downloads one content file from its record's address into <paramref name="path"/>, written to a temporary
    /// file and renamed into place. The detail says what went wrong, for the log.
    /// </summary>
    public static async Task<(ContentFetch outcome, string detail)> FetchContentFile(string path, string? address, CancellationToken ct)
    {
        var url = ContentConfig.Resolve(address);
        if (url == null) return (ContentFetch.BadAddress, $"unusable address '{address}'");
        var result = await WebRequest.GetBytes(url, ct).ConfigureAwait(false);
        if (result.isNetworkError || result.isHttpError) return (ContentFetch.NetworkError, $"download of {url} failed ({result.error})");
        try
        {
            AtomicFile.WriteAllBytes(path, result.data);
            return (ContentFetch.Stored, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (ContentFetch.StoreFailed, e.Message);
        }
    }

    // The player's own pictures have no server: their files come from their folder in the data directory.
    private async Task<bool> AsyncSupplyImportedFile(GameData data, string name, CancellationToken ct)
    {
        try
        {
            if (await Task.Run(() => ImportedPictures.Supply(data, name), ct)) return true;
            Log.Error($"imported picture {data.itemID}: its file for {name} is missing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"imported picture {data.itemID}: could not copy the file for {name}", e);
        }
        ShowErrorOnLoadGame(GlobalConstant.ERROR_LOAD_GAME_DATA);
        return false;
    }

    /// <summary>Deletes a cached content file found faulty, so that Retry downloads it again.</summary>
    public static void DeleteContentFile(string name)
    {
        try
        {
            var path = PersistentData.PathOf(name);
            if (File.Exists(path)) File.Delete(path);
            Log.Warn($"deleted the faulty content file {name}; it is downloaded again on the next load");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"could not delete the faulty content file {name}", e);
        }
    }
}
