using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.IO;

namespace Tintabloom.Menu;

/// <summary>Deleting a work: its thumbnail, progress and finished-work files, its place in My Arts and its finished mark.</summary>
public static class WorkDeletion
{
    /// <summary>Raised after a work was deleted, with its picture id, so that every view showing it can refresh.</summary>
    public static event Action<int>? WorkDeleted;

    /// <summary>
    /// Deletes the work of the record's picture; the downloaded picture files stay. An imported picture goes
    /// whole: its compiled folder and every local file of it are removed as well.
    /// </summary>
    public static void DeleteWork(GameData record)
    {
        foreach (var name in new[] { record.GetThumbUrl(), record.GetFinishedPieceUrl(), record.GetFinishedWork() })
        {
            try
            {
                File.Delete(PersistentData.PathOf(name));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"delete work {record.itemID}: {name} not deleted: {e.Message}");
            }
        }
        GlobalData.RemoveMyArt(record);
        GlobalData.RemoveFromFinished(record);
        record.isFinished = false;
        if (ImportedPictures.IsImported(record.itemID)) ImportedPictures.Remove(record.itemID);
        WorkDeleted?.Invoke(record.itemID);
    }
}
