using Tintabloom.Engine;
using Tintabloom.Engine.Prefs;
using Tintabloom.Engine.Scheduling;

namespace Tintabloom.Media;

public sealed partial class DialogMusicSelectionController
{
    // Bumped by every new play, every stop and the dialog's end: a load that finds another value is stale.
    private int loadToken;

    /// <summary>
    /// The selector and the play button: the row becomes the selection, is played at once and is stored as the
    /// current music. Pressing the row that already plays changes nothing.
    /// </summary>
    public void OnApplyButtonClicked(MusicSelectItem row)
    {
        if (IsDestroyed || !row.isDownloaded) return;
        if (row.itemID == SoundManager.GetCurrentBGMusicID() && SoundManager.IsPlayingBgMusic() && (_selectMusicSelecItem == null || _selectMusicSelecItem == row))
        {
            SelectOnly(row);
            row.SetState(MusicSelectItemState.Playing);
            PlayerPrefs.SetString(SoundManager.CURRENT_MUSIC_ID_KEY, row.itemID);
            return;
        }
        if (_selectMusicSelecItem is { } previous)
        {
            previous.SetSelected(false);
            SoundManager.StopBackgroundMusic();
            if (previous.state != MusicSelectItemState.Downloading) previous.SetState(MusicSelectItemState.Normal);
        }
        SelectOnly(row);
        PlayerPrefs.SetString(SoundManager.CURRENT_MUSIC_ID_KEY, row.itemID);
        int token = ++loadToken;
        Start(ct => AsyncPlayRow(row, token, ct), nameof(AsyncPlayRow));
    }

    private void SelectOnly(MusicSelectItem row)
    {
        foreach (var other in musicSelectItemList)
        {
            if (other == row) continue;
            if (other.state != MusicSelectItemState.Downloading) other.SetState(MusicSelectItemState.Normal);
            other.SetSelected(false);
        }
        row.SetSelected(true);
        _selectMusicSelecItem = row;
    }

    /// <summary>Plays a row's song one frame later, unless a stop or another choice came first.</summary>
    private async Task AsyncPlayRow(MusicSelectItem row, int token, CancellationToken ct)
    {
        if (row.itemID != SoundManager.DEFAULT_MUSIC_ID) row.SetState(MusicSelectItemState.Loading);
        await Frames.Next(ct);
        if (token != loadToken || row.IsDestroyed) return;
        if (row.itemID == SoundManager.DEFAULT_MUSIC_ID)
        {
            row.SetState(MusicSelectItemState.Playing);
            SoundManager.PlayDefaultBackgroundMusic();
            return;
        }
        var path = SoundManager.GetSongFilePath(row.itemID);
        if (path == null || !File.Exists(path))
        {
            Log.Info("Unable to locate converted song file.");
            row.MarkNotDownloaded();
            return;
        }
        var clip = SoundManager.LoadSong(row.itemID);
        if (clip == null)
        {
            // A file that does not play is of no use: it goes, and the row offers the download again.
            TryDeleteSong(path);
            row.MarkNotDownloaded();
            return;
        }
        if (token != loadToken || row.IsDestroyed)
        {
            SoundManager.ReleaseClip(clip);
            return;
        }
        row.SetState(MusicSelectItemState.Playing);
        SoundManager.PlayBackgroundMusic(clip, row.itemID);
        Log.Info("Playing song using Audio Source!");
    }

    /// <summary>The stop button: the music stops and the selected row shows its buttons again.</summary>
    public void OnStopButtonClicked(MusicSelectItem row)
    {
        loadToken++;
        SoundManager.StopBackgroundMusic();
        (_selectMusicSelecItem ?? row).SetState(MusicSelectItemState.Normal);
        if (row != _selectMusicSelecItem) row.SetState(MusicSelectItemState.Normal);
    }

    private static void TryDeleteSong(string path)
    {
        try
        {
            File.Delete(path);
            Log.Warn($"music: {Path.GetFileName(path)} did not load and was removed");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"music: {Path.GetFileName(path)} did not load and could not be removed: {e.Message}");
        }
    }
}
