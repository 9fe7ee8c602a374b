using Tintabloom.Content.Compile.Imaging;

namespace Tintabloom.Content.Compile;

/// <summary>What a tracer found in a source: labelled regions, walls (version 1) and the line art.</summary>
public sealed class TracedPicture
{
    /// <summary>Region label of every pixel, top-down; -1 for walls and for pixels that belong to no region.</summary>
    public required int[] Labels { get; init; }

    /// <summary>The regions, indexed by label.</summary>
    public required List<TracedRegion> Regions { get; init; }

    /// <summary>Version 1: wall pixels, top-down. Null for version 2.</summary>
    public bool[]? Walls { get; init; }

    /// <summary>Outlines on a transparent background.</summary>
    public required RgbaImage LineArt { get; init; }

    /// <summary>Version 2: the quantised colours (the finished picture). Null for version 1.</summary>
    public RgbaImage? Origin { get; init; }

    /// <summary>Hands the canvas buffers back to the pool; the picture must not be used afterwards.</summary>
    public void Release()
    {
        CanvasPool.Return(Labels);
        CanvasPool.Return(Walls);
        CanvasPool.Return(LineArt.Pixels);
        CanvasPool.Return(Origin?.Pixels);
    }
}
