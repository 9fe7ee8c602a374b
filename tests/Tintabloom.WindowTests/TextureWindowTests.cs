/*
 * Draws small textures in a real window and compares pixels of a screenshot with the expected
 * colours. The tests cover row order, partial updates, render targets, mip levels and edge
 * clamping, and one checks how a run ends when a shader file is missing. Most follow the same
 * path: fill a texture and apply it, show it through a screen built by a callback, run a few
 * frames, then take and read a screenshot. Texture rows count from the bottom, while screenshot
 * rows count from the top.
 */
using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;

namespace Tintabloom.WindowTests;

[Collection("window")]
public sealed class TextureWindowTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);
    private static readonly Color Green = new(0, 1, 0);

    /// <summary>
    /// Lets each test pass its own node tree as a callback, which runs when the screen starts.
    /// </summary>
    private sealed class Show(Action<Node> build) : Screen
    {
        protected override void Start() => build(Root);
    }

    /// <summary>A 64 x 64 texture: the lower half (rows 0-31) red, the upper half blue.</summary>
    private static Texture2D HalfAndHalf()
    {
        var t = new Texture2D(64, 64);
        for (int y = 0; y < 64; y++) t.FillRow(y, 0, 63, (y < 32 ? Red : Blue).ToColor32().Packed);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Stretch anchors with a zero size delta make the image cover its parent exactly, so a texture
    /// maps onto the whole 540 x 960 window.
    /// </summary>
    private static Image FullScreen() => new() { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero };

    [Fact]
    public void Row_zero_is_drawn_at_the_bottom_and_a_dirty_rectangle_update_shows_only_there()
    {
        Display.Require();
        using var host = new RaylibHost { MouseEnabled = false };
        var texture = HalfAndHalf();
        host.Screens.Show(() => new Show(root => { var i = FullScreen(); i.Texture = texture; root.Children.Add(i); }));
        host.Frames(3);
        var shot = Display.ShotPath("texture-rows");
        host.Screenshot(shot);
        var px = Display.Load(shot);
        Display.Near(Blue, px(270, 100), where: "top of the window");
        Display.Near(Red, px(270, 860), where: "bottom of the window");

        // Paint texels 0-15 x 0-15 (bottom-left corner of the texture) green.
        texture.SetPixels(0, 0, 16, 16, Enumerable.Repeat(Green.ToColor32().Packed, 256).ToArray());
        texture.Apply();
        host.Frame();
        // A default rectangle means nothing is left to upload: the frame has consumed the change
        // made by Apply.
        Assert.Equal(default, texture.PendingUpload);
        host.Screenshot(shot);
        px = Display.Load(shot);
        // One texel covers about 8.4 x 15 window pixels, so the green block is 135 wide and 240
        // high. Point (20, 940) lies inside it, (520, 940) is to its right in the red half, and
        // (20, 20) is in the blue half.
        Display.Near(Green, px(20, 940), where: "bottom-left after the update");
        Display.Near(Red, px(520, 940), where: "bottom-right after the update");
        Display.Near(Blue, px(20, 20), where: "top-left after the update");
        texture.Destroy();
    }

    [Fact]
    public void A_blit_into_a_render_target_keeps_the_picture_upright()
    {
        Display.Require();
        using var host = new RaylibHost { MouseEnabled = false };
        var texture = HalfAndHalf();
        var target = new RenderTarget(64, 64);
        target.Clear(Color.white);
        target.Blit(texture);
        host.Screens.Show(() => new Show(root => { var i = FullScreen(); i.RenderTarget = target; root.Children.Add(i); }));
        host.Frames(3);
        var shot = Display.ShotPath("render-target");
        host.Screenshot(shot);
        var px = Display.Load(shot);
        // Expects the same colours at the same points as the texture drawn directly, so a vertical
        // flip in the blit or in the drawing of the target would swap them.
        Display.Near(Blue, px(270, 100), where: "top of the window");
        Display.Near(Red, px(270, 860), where: "bottom of the window");
        target.Destroy();
        texture.Destroy();
    }

    [Fact]
    public void A_missing_shader_ends_the_run_with_a_message_naming_the_file()
    {
        Display.Require();
        var lines = new List<string>();
        void Capture(string l) => lines.Add(l);
        // The log event is static, so the handler is removed in the finally block; otherwise it
        // would go on collecting lines from later tests.
        Engine.Log.Written += Capture;
        try
        {
            var texture = HalfAndHalf();
            using var host = new RaylibHost { MouseEnabled = false };
            host.Screens.Show(() => new Show(root => { var i = FullScreen(); i.Texture = texture; i.Material = new Material("no-such-shader"); root.Children.Add(i); }));
            int code = host.Run();
            Assert.Equal(2, code);
            Assert.Contains(lines, l => l.Contains("no-such-shader.fs"));
        }
        finally
        {
            Engine.Log.Written -= Capture;
        }
    }

    [Theory]
    [InlineData(32)]
    [InlineData(128)]
    public void A_shrunk_texture_with_a_mip_chain_shows_a_small_or_large_update(int block)
    {
        Display.Require();
        using var host = new RaylibHost { MouseEnabled = false };
        var texture = new Texture2D(256, 256, FilterMode.Trilinear, mipChain: true);
        texture.Clear(Green.ToColor32().Packed);
        texture.Apply();
        // 64 canvas units are 32 window pixels: the texture is drawn at an eighth of its size.
        host.Screens.Show(() => new Show(root => root.Children.Add(new Image { Anchor = Anchors.TopLeft, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(100, 100), SizeDelta = new Vector2(64, 64), Texture = texture })));
        host.Frames(3);
        // Drawn at an eighth, the picture is sampled from smaller mip levels, so the update has to
        // reach those and not just the full-size one. A block of 32 texels ends up 4 window pixels
        // wide, one of 128 ends up 16.
        texture.SetPixels(0, 0, block, block, Enumerable.Repeat(Red.ToColor32().Packed, block * block).ToArray());
        texture.Apply();
        host.Frames(2);
        var shot = Display.ShotPath($"mips-{block}");
        host.Screenshot(shot);
        var px = Display.Load(shot);
        // The image spans window pixels 50 to 82 both ways. Even the 4-pixel block covers (51,
        // 80), and even the 16-pixel block, which ends at 66, leaves (80, 52) green.
        Display.Near(Red, px(51, 80), tolerance: 40, where: "bottom-left corner of the shrunk texture");
        Display.Near(Green, px(80, 52), tolerance: 40, where: "top-right corner of the shrunk texture");
        texture.Destroy();
    }

    [Fact]
    public void A_smoothly_scaled_texture_does_not_bleed_its_opposite_edge_into_its_border()
    {
        Display.Require();
        using var host = new RaylibHost { MouseEnabled = false };
        // Two texels, red on the left and blue on the right, stretched over the window with linear filtering:
        // clamped, the outermost columns are pure; repeating, each edge would mix in the other colour.
        var t = new Texture2D(2, 1, FilterMode.Bilinear);
        t.SetPixel(0, 0, Red.ToColor32().Packed);
        t.SetPixel(1, 0, Blue.ToColor32().Packed);
        t.Apply();
        host.Screens.Show(() => new Show(root => { var i = FullScreen(); i.Texture = t; root.Children.Add(i); }));
        host.Frames(3);
        var shot = Display.ShotPath("clamp");
        host.Screenshot(shot);
        var px = Display.Load(shot);
        // With repeat wrapping, column 0 would sample almost midway between the two texels and
        // come out about half red and half blue, far outside a tolerance of 8.
        Display.Near(Red, px(0, 480), 8, "left edge");
        Display.Near(Blue, px(539, 480), 8, "right edge");
    }
}
