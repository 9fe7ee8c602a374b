using Tintabloom.Content.Compile.Imaging;

namespace Tintabloom.Content.Compile;

/// <summary>Derived images of a compiled picture: the finished look and the catalogue thumbnail.</summary>
public static class PictureImages
{
    /// <summary>Size of the catalogue thumbnail.</summary>
    public const int THUMB_SIZE = 300;

    /// <summary>
    /// Every region in its palette colour (version 1) or the origin image (version 2), blended toward white by
    /// <paramref name="tint"/> (0 = full colour), with the line art on top, over white.
    /// </summary>
    public static RgbaImage Finished(TracedPicture traced, PictureModel model, float tint = 0f)
    {
        int size = traced.LineArt.Width, n = size * size;
        var img = new RgbaImage(size, size, CanvasPool.Rent<uint>(n));
        var px = img.Pixels;
        var palette = model.Piece.colors.Select(c => RgbaImage.Pack(c.r, c.g, c.b)).ToArray();
        for (int i = 0; i < n; i++)
        {
            uint c = 0xFFFFFFFFu;
            int l = traced.Labels[i];
            if (traced.Origin != null)
            {
                if (RgbaImage.A(traced.Origin.Pixels[i]) > 0) c = traced.Origin.Pixels[i];
            }
            else if (l >= 0 && model.SlotOfLabel[l] >= 0) c = palette[model.SlotOfLabel[l]];
            if (tint > 0) c = Blend(c, 0xFFFFFFFFu, tint);
            px[i] = Over(traced.LineArt.Pixels[i], c);
        }
        return img;
    }

    /// <summary>The catalogue thumbnail: a light preview of the colours under the line art.</summary>
    public static RgbaImage Thumb(TracedPicture traced, PictureModel model)
    {
        var full = Finished(traced, model, 0.45f);
        var thumb = SkiaImages.Resize(full, THUMB_SIZE, THUMB_SIZE);
        CanvasPool.Return(full.Pixels);
        return thumb;
    }

    /// <summary>Source-over of a straight-alpha pixel onto an opaque one.</summary>
    public static uint Over(uint top, uint bottom)
    {
        int a = RgbaImage.A(top);
        if (a == 0) return bottom | 0xFF000000u;
        if (a == 255) return top;
        return Blend(top, bottom, 1 - a / 255f) | 0xFF000000u;
    }

    /// <summary>Linear blend of two colours: t = 0 gives <paramref name="a"/>, 1 gives <paramref name="b"/>.</summary>
    public static uint Blend(uint a, uint b, float t)
    {
        int r = (int)(RgbaImage.R(a) + (RgbaImage.R(b) - RgbaImage.R(a)) * t);
        int g = (int)(RgbaImage.G(a) + (RgbaImage.G(b) - RgbaImage.G(a)) * t);
        int bl = (int)(RgbaImage.B(a) + (RgbaImage.B(b) - RgbaImage.B(a)) * t);
        return RgbaImage.Pack(r, g, bl);
    }
}
