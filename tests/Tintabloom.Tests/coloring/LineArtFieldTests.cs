using Tintabloom.Coloring;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Tests.Coloring;

public sealed class LineArtFieldTests
{
    private const int W = 32, H = 16;

    private static uint Ink(float cover) => cover <= 0 ? 0u : new Color32(40, 38, 46, (byte)MathF.Round(Math.Clamp(cover, 0, 1) * 255)).Packed;

    private static uint[] Art(Func<int, int, uint> pixel)
    {
        var px = new uint[W * H];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                px[y * W + x] = pixel(x, y);
        return px;
    }

    private static float Distance(byte[] field, int x, int y) => (field[(y * W + x) * 2] - 127.5f) / 127.5f * LineArtField.RANGE;

    private static float Opacity(byte[] field, int x, int y) => field[(y * W + x) * 2 + 1] / 255f;

    /// <summary>Where the distance, read across row y as the GPU interpolates it, first turns positive.</summary>
    private static float EdgeAlong(byte[] field, int y)
    {
        for (int x = 0; x + 1 < W; x++)
        {
            float a = Distance(field, x, y), b = Distance(field, x + 1, y);
            if (a < 0 && b >= 0) return x + 0.5f + a / (a - b);
        }
        return float.NaN;
    }

    [Theory]
    [InlineData(10.0f)]
    [InlineData(10.25f)]
    [InlineData(10.5f)]
    [InlineData(10.8f)]
    public void The_edge_of_a_smooth_half_plane_lies_where_its_coverage_says(float edge)
    {
        // Ink from x = edge on, each texel covered by the share of it right of the edge.
        var field = LineArtField.Build(Art((x, _) => Ink(x + 1 - edge)), W, H);
        float found = EdgeAlong(field, H / 2);
        // Drawn a little outside the half-coverage line, by design (the edge level is under one half).
        Assert.InRange(found - edge, -0.35f, 0.05f);
        Assert.True(Distance(field, 0, H / 2) <= -LineArtField.RANGE + 0.05f, "far outside is as far as the field goes");
        Assert.True(Distance(field, W - 1, H / 2) >= LineArtField.RANGE - 0.05f, "far inside likewise");
    }

    [Fact]
    public void An_aliased_step_edge_becomes_a_slope_without_stairs()
    {
        // A staircase one texel up every four: its edge, read row by row, moves a quarter texel a row, not in jumps.
        var field = LineArtField.Build(Art((x, y) => Ink(x >= 8 + y / 4 ? 1 : 0)), W, H);
        var edges = Enumerable.Range(2, H - 4).Select(y => EdgeAlong(field, y)).ToList();
        var steps = edges.Zip(edges.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, s => Assert.InRange(s, -0.05f, 0.65f));
    }

    [Fact]
    public void A_one_texel_line_keeps_a_body_and_a_light_area_keeps_its_lightness()
    {
        var field = LineArtField.Build(Art((x, y) => x == 10 ? Ink(1) : x >= 20 && x < 26 ? Ink(113 / 255f) : 0u), W, H);
        Assert.True(Distance(field, 10, H / 2) > 0.3f, $"inside the line: {Distance(field, 10, H / 2)}");
        Assert.True(Distance(field, 8, H / 2) < 0, "beside it");
        Assert.Equal(1f, Opacity(field, 10, H / 2));
        Assert.True(Distance(field, 22, H / 2) > 1f, "inside the light area");
        Assert.Equal(113 / 255f, Opacity(field, 22, H / 2), 3);
        Assert.Equal(113 / 255f, Opacity(field, 19, H / 2), 3);
    }

    [Fact]
    public void A_light_area_against_a_dark_stroke_keeps_its_own_opacity_and_no_edge_between_them()
    {
        // Light ink from x = 8 to 15, dark from 16 to 23: one area of ink, two opacities.
        var field = LineArtField.Build(Art((x, _) => x >= 8 && x < 16 ? Ink(113 / 255f) : x >= 16 && x < 24 ? Ink(1) : 0u), W, H);
        for (int x = 9; x < 23; x++) Assert.True(Distance(field, x, H / 2) > 0.5f, $"texel {x} is inside: {Distance(field, x, H / 2)}");
        Assert.Equal(113 / 255f, Opacity(field, 15, H / 2), 3);
        Assert.Equal(1f, Opacity(field, 16, H / 2));
        Assert.Equal(113 / 255f, Opacity(field, 7, H / 2), 3);
        Assert.Equal(1f, Opacity(field, 24, H / 2));
    }

    [Fact]
    public void The_half_size_copy_averages_premultiplied_colour()
    {
        var art = Art((x, y) => x == 0 && y == 0 ? new Color32(200, 100, 40, 255).Packed : x == 2 && y == 0 ? new Color32(255, 255, 255, 128).Packed : 0u);
        var half = LineArtField.HalfSize(art, W, H, out int hw, out int hh);
        Assert.Equal((W / 2, H / 2), (hw, hh));
        // One opaque texel of four: a quarter of its colour and of full alpha.
        Assert.Equal(new Color32(50, 25, 10, 64), Color32.FromPacked(half[0]));
        // One half-transparent white texel: white premultiplied by its alpha, then a quarter.
        Assert.Equal(new Color32(32, 32, 32, 32), Color32.FromPacked(half[1]));
        Assert.Equal(0u, half[2]);
    }

    [Fact]
    public void A_grey_alpha_texture_is_only_drawn()
    {
        var t = Texture2D.FromGrayAlpha(4, 2, new byte[16]);
        Assert.Equal(TextureFormat.GrayAlpha16, t.Format);
        Assert.True(t.HasCpuCopy);
        Assert.Throws<InvalidOperationException>(() => t.EncodeToPNG());
        Assert.Throws<ArgumentException>(() => Texture2D.FromGrayAlpha(4, 2, new byte[8]));
        t.ReleaseCpuCopy();
        Assert.False(t.HasCpuCopy);
        Assert.Equal(TextureFormat.Gray8, Texture2D.FromGray(4, 2, new byte[8]).Format);
    }

    [Fact]
    public void Opaque_ink_keeps_only_its_distances_and_lighter_ink_keeps_its_opacity_too()
    {
        var opaque = LineArtField.Build(Art((x, _) => x >= 8 && x < 16 ? Ink(1) : 0u), W, H);
        var distances = LineArtLayer.OpaqueInk(opaque);
        Assert.NotNull(distances);
        Assert.Equal(W * H, distances!.Length);
        Assert.Equal(opaque[(H / 2 * W + 12) * 2], distances[H / 2 * W + 12]);
        var light = LineArtField.Build(Art((x, _) => x >= 8 && x < 16 ? Ink(113 / 255f) : 0u), W, H);
        Assert.Null(LineArtLayer.OpaqueInk(light));
    }
}
