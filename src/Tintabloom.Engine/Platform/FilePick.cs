namespace Tintabloom.Engine.Platform;

/// <summary>The answer of the file dialog: a path, a cancel, or no dialog to ask with.</summary>
public readonly record struct FilePick(FilePickOutcome Outcome, string? Path)
{
    /// <summary>The player closed the dialog without choosing.</summary>
    public static FilePick Cancelled => new(FilePickOutcome.Cancelled, null);

    /// <summary>No desktop dialog could be shown.</summary>
    public static FilePick Unavailable => new(FilePickOutcome.Unavailable, null);
}
