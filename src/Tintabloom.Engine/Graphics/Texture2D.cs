namespace Tintabloom.Engine.Graphics;

/// <summary>
/// An RGBA texture whose pixels live on the CPU. Rows are in texture coordinates (row 0 at the bottom).
/// Writes grow a dirty rectangle; <see cref="Apply"/> hands it to the renderer, which uploads only that area.
/// </summary>
public sealed class Texture2D
{
    private RectInt dirty;
    private RectInt pendingUpload;

    public Texture2D(int width, int height, FilterMode filter = FilterMode.Point, bool mipChain = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
        Filter = filter;
        MipChain = mipChain;
        pendingUpload = new RectInt(0, 0, width, height);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Packed RGBA pixels (<see cref="Color32.Packed"/>), row-major from the bottom row.</summary>
    public uint[] Pixels { get; private set; }

    public FilterMode Filter { get; set; }
    public bool MipChain { get; set; }

    /// <summary>
    /// When false, the renderer lets go of the pixels once they are on the GPU: for textures that are only drawn,
    /// whose CPU copy would otherwise double their memory. Such a texture cannot be read or changed afterwards
    /// (<see cref="HasCpuCopy"/> says so); its users read the image again from its file when they need pixels.
    /// </summary>
    public bool KeepCpuCopy { get; set; } = true;

    /// <summary>
    /// When true the GPU keeps only the alpha channel (grey white, alpha as on the CPU): for masks that shaders read
    /// by their alpha alone, at half the GPU memory. Drawn as it is, such a texture shows white.
    /// </summary>
    public bool GpuAlphaOnly { get; set; }

    /// <summary>False once the pixels were let go after upload.</summary>
    public bool HasCpuCopy => Format == TextureFormat.Rgba32 ? Pixels.Length == Width * Height : ChannelBytes.Length == Width * Height * BytesPerPixel;

    /// <summary>Lets go of the pixels (the renderer calls it after the upload of a texture that keeps no CPU copy).</summary>
    public void ReleaseCpuCopy()
    {
        Pixels = [];
        ChannelBytes = [];
        dirty = default;
    }

    /// <summary>How the pixels are kept; every pixel operation but drawing needs <see cref="TextureFormat.Rgba32"/>.</summary>
    public TextureFormat Format { get; private set; }

    /// <summary>Bytes a pixel takes in <see cref="Format"/>.</summary>
    public int BytesPerPixel => Format switch { TextureFormat.Gray8 => 1, TextureFormat.GrayAlpha16 => 2, _ => 4 };

    /// <summary>The pixels of a grey or grey-alpha texture, channel bytes row-major from the bottom row.</summary>
    public byte[] ChannelBytes { get; private set; } = [];

    /// <summary>
    /// A two-channel texture for shaders to read (a distance field, say): half the memory of RGBA on both sides.
    /// It is only drawn: its pixels cannot be read or changed through the RGBA operations.
    /// </summary>
    public static Texture2D FromGrayAlpha(int width, int height, byte[] data, FilterMode filter = FilterMode.Bilinear) =>
        FromBytes(width, height, data, TextureFormat.GrayAlpha16, filter);

    /// <summary>A one-channel texture for shaders to read, a quarter of the memory of RGBA; only drawn, like <see cref="FromGrayAlpha"/>.</summary>
    public static Texture2D FromGray(int width, int height, byte[] data, FilterMode filter = FilterMode.Bilinear) =>
        FromBytes(width, height, data, TextureFormat.Gray8, filter);

    private static Texture2D FromBytes(int width, int height, byte[] data, TextureFormat format, FilterMode filter)
    {
        var t = new Texture2D(1, 1, filter) { Width = width, Height = height, Pixels = [], ChannelBytes = data, Format = format };
        if (data.Length != width * height * t.BytesPerPixel) throw new ArgumentException("channel data does not match the size", nameof(data));
        t.pendingUpload = new RectInt(0, 0, width, height);
        return t;
    }

    public bool IsDestroyed { get; private set; }

    /// <summary>Incremented by every <see cref="Apply"/>; lets caches notice a changed texture.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer's GPU object for this texture, if it has made one.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Raised once by <see cref="Destroy"/> so the renderer can free the GPU side.</summary>
    public event Action<Texture2D>? Destroyed;

    public Span<uint> Row(int y) => Pixels.AsSpan(y * Width, Width);

    public uint GetPixel32(int x, int y) => Pixels[y * Width + x];

    public Color32 GetPixel(int x, int y) => Color32.FromPacked(Pixels[y * Width + x]);

    public void SetPixel(int x, int y, uint packed)
    {
        Pixels[y * Width + x] = packed;
        MarkDirty(new RectInt(x, y, 1, 1));
    }

    /// <summary>Writes one colour over columns [x0, x1] of row y (inclusive), clipped to the texture.</summary>
    public void FillRow(int y, int x0, int x1, uint packed)
    {
        if ((uint)y >= (uint)Height) return;
        x0 = Math.Max(x0, 0);
        x1 = Math.Min(x1, Width - 1);
        if (x1 < x0) return;
        Pixels.AsSpan(y * Width + x0, x1 - x0 + 1).Fill(packed);
        MarkDirty(new RectInt(x0, y, x1 - x0 + 1, 1));
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Clear(uint packed)
    {
        Pixels.AsSpan().Fill(packed);
        MarkDirty(new RectInt(0, 0, Width, Height));
    }

    /// <summary>Copies a block of packed pixels (row-major, bottom row first) into the texture.</summary>
    public void SetPixels(int x, int y, int w, int h, ReadOnlySpan<uint> block)
    {
        if (block.Length < w * h) throw new ArgumentException("block is smaller than its rectangle", nameof(block));
        for (int row = 0; row < h; row++)
            block.Slice(row * w, w).CopyTo(Pixels.AsSpan((y + row) * Width + x, w));
        MarkDirty(new RectInt(x, y, w, h));
    }

    /// <summary>Replaces every pixel, and the size, with those of another buffer.</summary>
    public void Reinitialize(int width, int height, uint[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        dirty = default;
        pendingUpload = new RectInt(0, 0, width, height);
        Version++;
    }

    /// <summary>Records a CPU-side change that the next <see cref="Apply"/> uploads.</summary>
    public void MarkDirty(RectInt area) => dirty = dirty.Union(area);

    /// <summary>Makes the changes since the last call visible: the renderer uploads the dirty area.</summary>
    public void Apply()
    {
        pendingUpload = pendingUpload.Union(dirty);
        dirty = default;
        Version++;
    }

    /// <summary>The area waiting for upload; the renderer takes it and clears it.</summary>
    public RectInt TakePendingUpload()
    {
        var r = pendingUpload;
        pendingUpload = default;
        return r;
    }

    public RectInt PendingUpload => pendingUpload;

    /// <summary>The largest side <see cref="Decode"/> accepts unless told otherwise.</summary>
    public const int MAX_DECODE_SIDE = 4096;

    /// <summary>Decodes PNG or JPEG bytes into a new texture; the stored bytes are kept exactly. The header is
    /// read first: an image that claims more than <paramref name="maxSide"/> a side is refused undecoded.</summary>
    /// <exception cref="InvalidDataException">Not an image, or too large.</exception>
    public static Texture2D Decode(ReadOnlySpan<byte> data, FilterMode filter = FilterMode.Point, bool mipChain = false, int maxSide = MAX_DECODE_SIDE)
    {
        if (!ImageHeader.Fits(data, maxSide, maxSide, out var refused)) throw new InvalidDataException(refused);
        var (w, h, pixels) = ImageCodec.Decode(data);
        var t = new Texture2D(1, 1, filter, mipChain);
        t.Reinitialize(w, h, pixels);
        return t;
    }

    public byte[] EncodeToPNG() => ImageCodec.EncodePng(Width, Height, RequirePixels());

    public byte[] EncodeToJPG(int quality = 90) => ImageCodec.EncodeJpg(Width, Height, RequirePixels(), quality);

    private uint[] RequirePixels() =>
        Format != TextureFormat.Rgba32 ? throw new InvalidOperationException("only RGBA textures encode to image files")
        : HasCpuCopy ? Pixels : throw new InvalidOperationException("the texture's pixels were released after upload");

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Destroyed?.Invoke(this);
        Destroyed = null;
    }
}
