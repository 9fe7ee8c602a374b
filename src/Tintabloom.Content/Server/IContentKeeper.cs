namespace Tintabloom.Content.Server;

/// <summary>
/// The owner of a tree that can build and mend it while it is served (the game's embedded content). The server
/// asks it before serving a file and again when a file no longer matches the checksum its build recorded.
/// </summary>
public interface IContentKeeper
{
    /// <summary>Makes sure the file behind the address is built (a picture compiled when first asked for); false when it cannot be.</summary>
    Task<bool> PrepareAsync(string url, CancellationToken ct);

    /// <summary>Rebuilds the damaged file behind the address (or waits for a build under way); false when it cannot be mended.</summary>
    Task<bool> RepairAsync(string url, CancellationToken ct);
}
