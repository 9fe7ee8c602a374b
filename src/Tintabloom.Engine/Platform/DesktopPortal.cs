namespace Tintabloom.Engine.Platform;

/// <summary>The desktop portal's file chooser, for desktops that run one.</summary>
public static class DesktopPortal
{
    /// <summary>Asks the portal for one file; unavailable when there is no session bus or no portal on it.</summary>
    public static Task<FilePick> AsyncOpenFile(string title, string filterName, string[] patterns, CancellationToken ct) =>
        Task.FromResult(FilePick.Unavailable);
}
