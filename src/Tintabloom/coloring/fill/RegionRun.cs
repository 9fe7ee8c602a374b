namespace Tintabloom.Coloring.Fill;

/// <summary>One cached run of a region: columns [minColumn, maxColumn] of a row, inclusive.</summary>
public readonly record struct RegionRun(int row, int minColumn, int maxColumn);
