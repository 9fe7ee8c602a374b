using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.IO;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>
    /// Reads the stored pieces of the current picture. A file that cannot be read is an error (the load stops
    /// and says so). A file with text but no readable piece is moved aside to a numbered ".bad" before the error, so
    /// that no later save replaces what it held; Retry then starts the picture from blank. Old-style text whose
    /// indexes name no region of the picture is not damage: the picture starts blank and the log says why.
    /// </summary>
    public void LoadFinishedPiece()
    {
        var data = currentGameData!;
        var path = PersistentData.PathOf(data.GetFinishedPieceUrl());
        string? text;
        try
        {
            text = LocalFile.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A directory or FIFO in its place is never read (a FIFO would block); it is moved out of the way.
            if (LocalFile.KindOf(path) is FileKind.Directory or FileKind.Other) AtomicFile.MoveAside(path);
            throw new ProgressFileError($"the progress file {data.GetFinishedPieceUrl()} cannot be read", e);
        }
        if (string.IsNullOrWhiteSpace(text)) return;
        var all = FinishedPieces.AllRegions(uiColors.Select(c => c.colorData));
        var parsed = FinishedPieces.Parse(text, all);
        if (parsed?.dataList is { Count: 0 } && FinishedPieces.IsLegacyText(text))
        {
            // Indexes of an older form of the picture: nothing of this picture was filled, so it starts blank.
            Log.Info($"picture {data.itemID}: the old-style progress file {data.GetFinishedPieceUrl()} names no region of this picture; starting blank");
            return;
        }
        if (parsed?.dataList == null || (parsed.dataList.Count == 0 && !IsEmptyList(text)))
        {
            AtomicFile.MoveAside(path);
            throw new ProgressFileError($"the progress file {data.GetFinishedPieceUrl()} holds nothing readable; it was moved aside");
        }
        listFinishedPiece.AddRange(parsed.dataList);
    }

    // An empty document is a real, readable state (nothing filled yet).
    private static bool IsEmptyList(string text) =>
        Json.TryDeserialize<FinishedPieceDataList>(text, out var d) && d.dataList is { Count: 0 };

    /// <summary>
    /// Writes the filled pieces, atomically; nothing when none (unless all were taken back). False when the write failed: the old file
    /// stays, and the caller tells the user.
    /// </summary>
    public bool SaveFinishedPiece()
    {
        if (!HasProgressToWrite()) return true;
        progressRequestedVersion = progressVersion;
        return WriteProgress(PersistentData.PathOf(currentGameData.GetFinishedPieceUrl()), listFinishedPiece.ToList(), progressVersion, force: true);
    }

    /// <summary>The first stored piece with that region index, or null.</summary>
    public FinishedPiece? SearchFinishedPiece(int pieceIndex) => Util.SearchFinishedPieceInList(listFinishedPiece, pieceIndex);

    /// <summary>Position in the stored pieces of the piece with that region index, or -1.</summary>
    public int SearchFinishedPieceIndex(int pieceIndex) => listFinishedPiece.FindIndex(p => p.index == pieceIndex);

    /// <summary>Position in the pending label list of the region with that index, or -1.</summary>
    public int SearchRegionIndex(int regionIndex) => uiTextRegions.FindIndex(r => r.region.index == regionIndex);

    /// <summary>Reports this visit to the achievement engine.</summary>
    public void UpdateAchievement()
    {
        var data = currentGameData;
        if (data == null) return;
        bool daily = data.year > 0 && data.month > 0 && data.day > 0;
        var report = new AchievementReport(data, daily, totalColorFinished == uiColors.Count, replay, totalRegion, totalUseHint, totalCollectHint);
        if (achievementReporter != null)
        {
            achievementReporter(report);
            return;
        }
        // A picture opened without the menu counts into the user's kept list.
        GlobalData.EnsureAchievements();
        GlobalData.ProcessItem(data, daily, report.finished, replay, totalRegion, totalUseHint, totalCollectHint);
    }
}
