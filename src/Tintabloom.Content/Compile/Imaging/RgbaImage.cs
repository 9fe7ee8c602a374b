namespace Tintabloom.Content.Compile.Imaging;

/// <summary>A top-down RGBA image, one packed uint per pixel (R in the low byte), not premultiplied.</summary>
public sealed class RgbaImage
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Pixels, row 0 at the top.</summary>
    public uint[] Pixels { get; }

    /// <summary>A transparent image.</summary>
    public RgbaImage(int width, int height) : this(width, height, new uint[width * height]) { }

    /// <summary>Wraps pixels (row 0 at the top).</summary>
    public RgbaImage(int width, int height, uint[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size");
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>Packs channels into a pixel.</summary>
    public static uint Pack(int r, int g, int b, int a = 255) =>
        (uint)(r & 255) | (uint)(g & 255) << 8 | (uint)(b & 255) << 16 | (uint)(a & 255) << 24;

    /// <summary>Red channel of a packed pixel.</summary>
    public static int R(uint p) => (int)(p & 255);

    /// <summary>Green channel of a packed pixel.</summary>
    public static int G(uint p) => (int)(p >> 8 & 255);

    /// <summary>Blue channel of a packed pixel.</summary>
    public static int B(uint p) => (int)(p >> 16 & 255);

    /// <summary>Alpha channel of a packed pixel.</summary>
    public static int A(uint p) => (int)(p >> 24);
}
