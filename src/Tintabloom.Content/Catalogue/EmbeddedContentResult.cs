namespace Tintabloom.Content.Catalogue;

/// <summary>The outcome of making sure the embedded content exists.</summary>
public sealed record EmbeddedContentResult
{
    /// <summary>The tree's root ("{dataDir}/content").</summary>
    public required string Root { get; init; }

    /// <summary>The tree holds a category list and can be served (possibly from an earlier build when this one failed).</summary>
    public required bool Usable { get; init; }

    /// <summary>Pictures were compiled and the catalogue written in this call.</summary>
    public required bool Rebuilt { get; init; }

    /// <summary>Only the daily list and pages were redone for a new day.</summary>
    public required bool DailyRefreshed { get; init; }

    /// <summary>Why the build failed, or null.</summary>
    public string? Error { get; init; }

    /// <summary>The catalogue build's result when it ran.</summary>
    public CatalogueBuildResult? Build { get; init; }
}
