/*
 * Lays out a nine-slice image on a canvas and draws it into a RecordingRenderer, then compares the
 * corner and middle pieces in texture and canvas coordinates. The pieces come row by row from the
 * top left, so index 4 is the middle and 8 the bottom right.
 */
using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.UI;

namespace Tintabloom.Engine.Tests.Rendering;

public sealed class SlicedImageTests
{
    [Fact]
    public void Sliced_corners_keep_their_size_and_the_top_border_comes_from_the_top_rows()
    {
        var image = new Image { Anchor = Anchors.TopLeft, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(50, 60), SizeDelta = new Vector2(200, 100), Texture = new Texture2D(30, 30), Slice = Padding.All(10) };
        var canvas = new Canvas();
        canvas.Scaler.ReferenceWidth = 540;
        canvas.Children.Add(image);
        // The width equals the reference width, so one canvas unit is one pixel.
        canvas.Layout(540, 960);
        var r = new RecordingRenderer();
        canvas.DrawTree(r, 1f);
        Assert.Equal(9, r.Textures.Count);
        var topLeft = r.Textures[0];
        // Texture rows count from the bottom: in a 30 pixel texture the top 10 rows start at y 20,
        // while canvas y grows downwards.
        Assert.Equal(new RectInt(0, 20, 10, 10), topLeft.Source);
        Assert.Equal(new Rect(50, 60, 10, 10), topLeft.Dest);
        var middle = r.Textures[4];
        Assert.Equal(new RectInt(10, 10, 10, 10), middle.Source);
        // The middle takes what the borders leave: 200 - 2 * 10 = 180 wide and 100 - 2 * 10 = 80
        // high.
        Assert.Equal(new Rect(60, 70, 180, 80), middle.Dest);
        var bottomRight = r.Textures[8];
        Assert.Equal(new RectInt(20, 0, 10, 10), bottomRight.Source);
        Assert.Equal(new Rect(240, 150, 10, 10), bottomRight.Dest);
    }
}
