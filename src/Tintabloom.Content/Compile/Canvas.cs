namespace Tintabloom.Content.Compile;

/// <summary>The fixed picture canvas and its two row conventions.</summary>
public static class Canvas
{
    /// <summary>Width and height of every picture, in pixels.</summary>
    public const int SIZE = 2048;

    /// <summary>Pixels on the canvas.</summary>
    public const int AREA = SIZE * SIZE;

    /// <summary>Texture row (0 = bottom) of a top-down image row.</summary>
    public static int TextureRow(int y) => SIZE - 1 - y;
}
