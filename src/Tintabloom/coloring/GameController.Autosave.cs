using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>Seconds after the last fill at which the progress file is written in the background.</summary>
    public const double AUTOSAVE_DELAY = 1.0;

    // Every fill bumps the version; a write carries the version of its snapshot, and under the gate no write
    // ever puts an older snapshot over a newer one, whichever thread finishes first.
    private readonly object progressWriteGate = new();
    private long progressVersion, progressRequestedVersion, progressWrittenVersion;
    private double lastFillTime;
    private bool visitRecorded;
    private Task<bool>? progressWrite;

    // The picture whose fills were all taken back in this visit: its empty state is saved (an empty list, so that the
    // thumbnail is redrawn blank). Any other empty list is a picture not loaded yet; saving it would erase the work.
    private int emptiedPicture = -1;

    /// <summary>True while fills exist that no write has been started for yet.</summary>
    public bool ProgressPending => progressVersion > progressRequestedVersion;

    /// <summary>The background write last started, if any (tests wait on it).</summary>
    public Task<bool>? ProgressWrite => progressWrite;

    private void NoteFill()
    {
        progressVersion++;
        lastFillTime = Host.Time.RealTime;
    }

    /// <summary>
    /// Once a frame: about a second after the last fill, the progress file is written off the main thread, so a
    /// crash or a kill loses at most the last moments. The first such write of a visit also lists the work under
    /// My Arts and asks for its thumbnail to be redrawn at the next start, as a pause does.
    /// </summary>
    private void AutosaveProgress()
    {
        if (!ProgressPending || !gamePlaying || currentGameData == null) return;
        if (Host.Time.RealTime - lastFillTime < AUTOSAVE_DELAY) return;
        if (progressWrite is { IsCompleted: false }) return;
        progressWrite = StartProgressWrite(force: false);
        if (visitRecorded) return;
        visitRecorded = true;
        PlayerPrefs.SetInt(GlobalConstant.REQUEST_DRAW_THUMB, currentGameData.itemID);
        PlayerPrefs.SetInt(GlobalConstant.REQUEST_DRAW_GAME_VERSION, currentGameData.version);
        GlobalData.CacheNewMyArt(currentGameData);
    }

    /// <summary>Writes the filled pieces now, on a worker; the result says whether they reached the disk.</summary>
    public Task<bool> SaveFinishedPieceAsync() => progressWrite = StartProgressWrite(force: true);

    /// <summary>Whether there is progress to write: fills, or the taking back of all of them.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(currentGameData))]
    private bool HasProgressToWrite() =>
        currentGameData != null && (listFinishedPiece.Count > 0 || emptiedPicture == currentGameData.itemID);

    private Task<bool> StartProgressWrite(bool force)
    {
        if (!HasProgressToWrite()) return Task.FromResult(true);
        var snapshot = listFinishedPiece.ToList();
        long version = progressVersion;
        progressRequestedVersion = version;
        var path = PersistentData.PathOf(currentGameData.GetFinishedPieceUrl());
        int id = currentGameData.itemID;
        return Task.Run(() =>
        {
            bool ok = WriteProgress(path, snapshot, version, force);
            if (!ok) Log.Error($"picture {id}: the progress file could not be written; the fills are kept in memory");
            return ok;
        });
    }

    // A forced write (back, pause, end) also writes the same version again; an autosave never repeats one.
    private bool WriteProgress(string path, List<FinishedPiece> snapshot, long version, bool force)
    {
        lock (progressWriteGate)
        {
            if (version < progressWrittenVersion || (!force && version == progressWrittenVersion)) return true;
            if (snapshot.Count == 0 ? !FinishedPieces.WriteEmpty(path) : !FinishedPieces.Write(path, snapshot)) return false;
            progressWrittenVersion = version;
            return true;
        }
    }
}
