using Tintabloom.Data;

namespace Tintabloom.Menu.Import;

/// <summary>What an import gave: the new picture's record, or the message for the player; <see cref="Detail"/> is for the log.</summary>
public sealed record ImportResult(GameData? Record, string? Error, string Detail)
{
    /// <summary>A refused or failed import.</summary>
    public static ImportResult Fail(string message, string detail) => new(null, message, detail);
}
