using Tintabloom.Data;

namespace Tintabloom.Shell;

/// <summary>Tells the player, once, that saved data could not be read, what was done about it and where the old file is.</summary>
public static class SavedDataNotice
{
    /// <summary>How long the notice stays up; it is read, not glanced at.</summary>
    public const float SECONDS = 8f;

    /// <summary>Shows a toast for the local files found unreadable since the last call; nothing when there were none.</summary>
    public static void ShowPending()
    {
        if (Message(GlobalData.TakeUnreadableFiles()) is { } message) DialogManager.ShowToast(message, SECONDS);
    }

    /// <summary>The notice for the files, or null when there are none.</summary>
    public static string? Message(IReadOnlyList<UnreadableFile> files)
    {
        if (files.Count == 0) return null;
        var lines = new List<string> { "Some saved data could not be read." };
        if (files.Any(f => f.Name == GlobalData.MY_ART_FILE)) lines.Add("My Arts was rebuilt from your saved pictures.");
        var kept = files.Select(f => f.KeptAs).OfType<string>().Distinct().ToList();
        if (kept.Count > 0) lines.Add((kept.Count == 1 ? "The old file is kept as " : "The old files are kept as ") + string.Join(", ", kept));
        return string.Join("\n", lines);
    }
}
