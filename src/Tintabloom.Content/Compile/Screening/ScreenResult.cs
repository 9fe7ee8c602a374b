namespace Tintabloom.Content.Compile.Screening;

/// <summary>How one candidate drawing fared when compiled.</summary>
public sealed record ScreenResult(string Path, string Category, int Regions, int Colors, int Gradients, float WallFraction,
    int ValidLabels, string? Error, float Score, string? Title, string? Author);
