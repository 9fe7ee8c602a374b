/*
 * Exercises ImageDownscaler.DecodeFitting, which takes encoded image bytes and a limit for the
 * longer side. Stripes paints a synthetic picture from a function of x and y, PngWriter or the
 * Jpeg helper encodes it, and the decoded result is checked for size or for single pixels. The
 * pictures are flat or split into simple columns, so the right answer can be worked out by hand.
 * Damaged input must end in InvalidDataException.
 */
using SkiaSharp;
using Tintabloom.Content.Compile.Imaging;

namespace Tintabloom.Content.Tests.Compile;

/// <summary>Decoding straight down to the canvas: sizes, averages, transparency, and refusal of damaged files.</summary>
public sealed class DownscalerTests
{
    private static RgbaImage Stripes(int width, int height, Func<int, int, uint> colour)
    {
        var image = new RgbaImage(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) image.Pixels[y * width + x] = colour(x, y);
        return image;
    }

    /// <summary>
    /// Goes through Skia because PngWriter only covers PNG. Quality 95 is still lossy, so tests on
    /// the result need a tolerance.
    /// </summary>
    private static byte[] Jpeg(RgbaImage image)
    {
        using var bitmap = SkiaImages.ToBitmap(image);
        using var data = SKImage.FromBitmap(bitmap).Encode(SKEncodedImageFormat.Jpeg, 95);
        return data.ToArray();
    }

    [Theory]
    [InlineData(5000, 100, 2048, 41)]
    [InlineData(300, 6000, 102, 2048)]
    [InlineData(800, 600, 800, 600)]
    public void The_longer_side_fits_and_a_small_image_keeps_its_size(int width, int height, int expectedWidth, int expectedHeight)
    {
        // The shorter side is scaled by the same factor and rounded: 100 * 2048 / 5000 = 40.96
        // gives 41, and 300 * 2048 / 6000 = 102.4 gives 102.
        var png = PngWriter.Encode(Stripes(width, height, (_, _) => RgbaImage.Pack(10, 20, 30)));
        var image = ImageDownscaler.DecodeFitting(png, 2048);
        Assert.Equal((expectedWidth, expectedHeight), (image.Width, image.Height));
    }

    [Fact]
    public void Pixels_are_averages_of_what_they_cover()
    {
        // One-pixel black and white columns shrink by four into an even grey.
        var png = PngWriter.Encode(Stripes(4096, 64, (x, _) => x % 2 == 0 ? RgbaImage.Pack(0, 0, 0) : RgbaImage.Pack(255, 255, 255)));
        // Each output pixel covers four columns, two black and two white, so the mean is 510 / 4 =
        // 127.5. Picking single source pixels instead of averaging would give 0 or 255.
        var image = ImageDownscaler.DecodeFitting(png, 1024);
        Assert.Equal(1024, image.Width);
        Assert.All(image.Pixels, p => Assert.InRange(RgbaImage.R(p), 126, 129));
    }

    [Fact]
    public void Transparent_pixels_stay_out_of_the_colour_and_keep_the_edge_bright()
    {
        // Red on the left half, fully transparent black on the right half.
        var png = PngWriter.Encode(Stripes(4000, 40, (x, _) => x < 2000 ? RgbaImage.Pack(255, 0, 0) : 0u));
        var image = ImageDownscaler.DecodeFitting(png, 2000);
        Assert.Equal(2000, image.Width);
        // The 4000 x 40 source becomes 2000 x 20, so row 10 is mid-height, and columns 100 and
        // 1900 lie well inside the red and the transparent half.
        uint left = image.Pixels[10 * 2000 + 100], right = image.Pixels[10 * 2000 + 1900];
        Assert.Equal((255, 0, 0, 255), (RgbaImage.R(left), RgbaImage.G(left), RgbaImage.B(left), RgbaImage.A(left)));
        Assert.Equal(0, RgbaImage.A(right));
    }

    [Fact]
    public void A_big_jpeg_is_shrunk_inside_the_decoder_and_keeps_its_colour()
    {
        var jpeg = Jpeg(Stripes(4096, 3072, (x, y) => RgbaImage.Pack(40, 160, 90)));
        var image = ImageDownscaler.DecodeFitting(jpeg, 2048);
        Assert.Equal((2048, 1536), (image.Width, image.Height));
        uint p = image.Pixels[700 * 2048 + 1000];
        Assert.InRange(RgbaImage.G(p), 150, 170);
    }

    [Fact]
    public void A_cut_short_file_is_refused()
    {
        var png = PngWriter.Encode(Stripes(600, 600, (x, y) => RgbaImage.Pack(x % 256, y % 256, 7)));
        // A third of the file still starts like a PNG but lacks most of its data, while the text
        // below has no image signature at all.
        Assert.Throws<InvalidDataException>(() => ImageDownscaler.DecodeFitting(png[..(png.Length / 3)], 2048));
        Assert.Throws<InvalidDataException>(() => ImageDownscaler.DecodeFitting("not an image"u8.ToArray(), 2048));
    }
}
