using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Net;
using Tintabloom.Shell;

namespace Tintabloom.Media;

public sealed partial class DialogMusicSelectionController
{
    /// <summary>
    /// The download button: fetches the song into "{id}.mp3" in the data directory. Ignored while another
    /// download runs. The file appears only whole (written to a temporary file, then renamed), and only from an
    /// answer that is not an error; a failure leaves no file and tells the user.
    /// </summary>
    public void OnDownloadButtonClicked(MusicSelectItem row)
    {
        var list = GlobalData.musicDataList?.dataList;
        if (_downloading || IsDestroyed || list == null || row.itemIndex < 0 || row.itemIndex >= list.Count) return;
        _downloading = true;
        _workingMusicSelecItem = row;
        row.SetState(MusicSelectItemState.Downloading);
        Start(ct => AsyncDownload(row, list[row.itemIndex], ct), nameof(AsyncDownload));
    }

    private async Task AsyncDownload(MusicSelectItem row, MusicItem song, CancellationToken ct)
    {
        try
        {
            var url = ContentConfig.Resolve(song.url);
            var path = SoundManager.GetSongFilePath(row.itemID);
            if (url == null || path == null)
            {
                row.SetState(MusicSelectItemState.Normal);
                DialogManager.ShowToast(GlobalConstant.ERROR_SONG_NOT_FOUND, 2f);
                return;
            }
            var result = await WebRequest.GetBytes(url, ct);
            if (!result.isSuccess || result.data.Length == 0)
            {
                Log.Warn($"music: download of {row.itemID} failed ({result.error ?? "empty body"})");
                row.SetState(MusicSelectItemState.Normal);
                // A server that answers "not found" is reachable: the song is missing there (a library still
                // being prepared, say), which is no matter of the player's connection.
                DialogManager.ShowToast(result.isHttpError && result.responseCode == 404
                    ? GlobalConstant.ERROR_SONG_NOT_FOUND : GlobalConstant.ERROR_DOWNLOAD_MUSIC_FAILED, 2f);
                return;
            }
            bool written = await Task.Run(() =>
            {
                try
                {
                    AtomicFile.WriteAllBytes(path, result.data);
                    return true;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warn($"music: {row.itemID} could not be written: {e.Message}");
                    return false;
                }
            }, CancellationToken.None);
            if (IsDestroyed) return;
            if (!written)
            {
                row.SetState(MusicSelectItemState.Normal);
                DialogManager.ShowToast(GlobalConstant.ERROR_DOWNLOAD_MUSIC_FAILED, 2f);
                return;
            }
            row.MarkDownloaded();
        }
        finally
        {
            _downloading = false;
            _workingMusicSelecItem = null;
        }
    }
}
