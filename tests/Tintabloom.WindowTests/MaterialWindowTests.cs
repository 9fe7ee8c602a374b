/*
 * Draws two images with one shader but different material settings and checks the screenshot for
 * the effect of each. Two puts them side by side; the left material sets a keyword, the right one
 * a colour, numbers and a mask texture. Both images share the same red texture, so differences on
 * screen come from the materials.
 */
using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;

namespace Tintabloom.WindowTests;

[Collection("window")]
public sealed class MaterialWindowTests
{
    private sealed class Two(Image left, Image right) : Screen
    {
        protected override void Start()
        {
            // Anchors are corners given as fractions of the parent, so with no size delta each
            // image fills exactly half the width.
            left.Anchor = new Anchors(Vector2.Zero, new Vector2(0.5f, 1));
            right.Anchor = new Anchors(new Vector2(0.5f, 0), Vector2.One);
            left.SizeDelta = right.SizeDelta = Vector2.Zero;
            Root.Children.Add(left);
            Root.Children.Add(right);
        }
    }

    private static Texture2D Solid(Color c, int w = 8, int h = 8)
    {
        var t = new Texture2D(w, h);
        t.Clear(c.ToColor32().Packed);
        t.Apply();
        return t;
    }

    [Fact]
    public void Material_keywords_numbers_colours_and_a_second_texture_reach_the_shader()
    {
        Display.Require();
        using var host = new RaylibHost { MouseEnabled = false };
        var red = Solid(new Color(1, 0, 0));
        // A mask whose lower half (rows 0-3) is transparent.
        var mask = new Texture2D(8, 8);
        // Row 0 is the bottom row. Both values have white colour bits and differ in the top byte,
        // the alpha, so a difference on screen comes from alpha alone.
        for (int y = 0; y < 8; y++) mask.FillRow(y, 0, 7, y < 4 ? 0x00FFFFFFu : 0xFFFFFFFFu);
        mask.Apply();

        var grey = new Material("color_adjust");
        grey.EnableKeyword("GRAYSCALE");
        var masked = new Material("color_adjust");
        masked.SetColor("tint", new Color(0, 0, 1));
        masked.SetFloat("amount", 1f);
        masked.SetInt("useMask", 1);
        masked.SetTexture("maskTex", mask);
        host.Screens.Show(() => new Two(new Image { Texture = red, Material = grey }, new Image { Texture = red, Material = masked }));
        host.Frames(3);
        var shot = Display.ShotPath("material");
        host.Screenshot(shot);
        var px = Display.Load(shot);
        // Red's weight in the usual luminance formula is 0.299, so pure red turns into that grey.
        Display.Near(new Color(0.299f, 0.299f, 0.299f), px(135, 480), where: "grey half");
        Display.Near(new Color(0, 0, 1), px(405, 200), where: "tinted half, upper (mask opaque)");
        // A mask that merely limited the tint would leave the red texture visible here.
        Display.Near(Color.white, px(405, 760), where: "tinted half, lower (mask transparent)");
        Assert.Empty(host.Errors);
    }
}
