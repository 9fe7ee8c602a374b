using Tintabloom.Content.Compile;
using Tintabloom.Content.Compile.Imaging;

namespace Tintabloom.Content.Tests.Compile;

/// <summary>An SVG is framed by its drawing: a stray speck far off in the page neither shrinks it nor shows.</summary>
public sealed class SvgFramingTests : IDisposable
{
    private readonly FixtureFiles files = new();

    public void Dispose() => files.Dispose();

    // The drawing: a 400 x 400 square in a 1000 x 1000 page, and one more shape.
    [Theory]
    [InlineData("<circle cx='980' cy='980' r='2' fill='#2050b0'/>", false)]          // a speck in the far corner
    [InlineData("<circle cx='515' cy='300' r='2' fill='#2050b0'/>", true)]           // a small detail beside the square
    [InlineData("<rect x='900' y='900' width='90' height='90' fill='#2050b0'/>", true)] // a second shape of its own
    public void Only_what_belongs_to_the_drawing_frames_it(string extra, bool belongs)
    {
        string svg = files.Svg("framing", $"<rect x='100' y='100' width='400' height='400' fill='#e04040'/>{extra}", 1000);
        var image = SvgRasterizer.Render(svg);
        // Framed alone, the square spans the canvas inside the margin, less the frame's slack of a few pixels.
        int size = image.Width, frame = size - 2 * 64, red = 0, blue = 0, x0 = size, x1 = -1;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                uint p = image.Pixels[y * size + x];
                if (RgbaImage.A(p) < 128) continue;
                if (RgbaImage.R(p) > 200 && RgbaImage.B(p) < 100) { red++; x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); }
                else if (RgbaImage.B(p) > 150 && RgbaImage.R(p) < 100) blue++;
            }
        Assert.True(red > 0);
        if (belongs)
        {
            Assert.True(blue > 0, "the shape that belongs to the drawing is missing");
            Assert.True(x1 - x0 + 1 < frame - 40, "the square alone fills the canvas; the other shape was left out of the frame");
        }
        else
        {
            Assert.Equal(0, blue);
            Assert.InRange(x1 - x0 + 1, frame - 32, frame);
        }
    }
}
