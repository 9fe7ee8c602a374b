namespace Tintabloom.Content.Compile;

/// <summary>A horizontal run of a fill: texture row and inclusive columns.</summary>
public readonly record struct WallRun(int Row, int Min, int Max);
