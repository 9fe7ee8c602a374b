using Tintabloom.Engine.Graphics;

namespace Tintabloom.Coloring;

/// <summary>
/// Composes time-lapse frames: the canvas (version 1) or the origin image through the region mask (version 2)
/// over the line art on white, size x size. The result equals <see cref="WorkComposer.CreateGifTexture"/> of the
/// same inputs, but the resampled line art is made once and every buffer is reused, so a long video costs
/// no more memory than a short one.
/// </summary>
public sealed class TimeLapseFrameComposer
{
    private readonly uint[] background;
    private readonly uint[] scaled;

    /// <summary>Prepares frames of <paramref name="size"/> over the line art.</summary>
    public TimeLapseFrameComposer(Texture2D lineArt, int size)
    {
        ArgumentNullException.ThrowIfNull(lineArt);
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), size, "the frame size must be positive");
        Size = size;
        var art = BoxResampler.Resize(lineArt, size);
        uint white = Color.white.ToColor32().Packed;
        background = new uint[size * size];
        for (int i = 0; i < background.Length; i++) background[i] = PixelBlend.Over(art[i], white);
        scaled = new uint[size * size];
        Frame = new uint[size * size];
    }

    /// <summary>Frame width and height.</summary>
    public int Size { get; }

    /// <summary>The last composed frame (row 0 at the bottom); overwritten by the next <see cref="Compose"/>.</summary>
    public uint[] Frame { get; }

    /// <summary>
    /// Composes one frame from the 2048 canvas. With <paramref name="origin"/> the canvas is the mask of the
    /// filled regions and the origin image shows through it; without, the canvas holds the colours.
    /// </summary>
    public uint[] Compose(Texture2D canvas, Texture2D? origin)
    {
        if (origin == null) BoxResampler.ResizeInto(canvas, null, Size, scaled);
        else BoxResampler.ResizeInto(origin, canvas, Size, scaled);
        for (int i = 0; i < Frame.Length; i++) Frame[i] = PixelBlend.Over(scaled[i], background[i]);
        return Frame;
    }
}
