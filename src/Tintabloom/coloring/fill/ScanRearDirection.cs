namespace Tintabloom.Coloring.Fill;

/// <summary>Which kind of range a version-2 scan record covers.</summary>
public enum ScanRearDirection
{
    /// <summary>A one-pixel probe to the right of the run it came from (also the default).</summary>
    RIGHT = 0,

    /// <summary>A one-pixel probe to the left of the run it came from.</summary>
    LEFT = 1,

    /// <summary>An ordinary range.</summary>
    NONE = 2,
}
