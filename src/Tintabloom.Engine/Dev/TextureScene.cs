/*
 * Shows one large generated texture and lets clicks paint on it, reporting how long the upload
 * took. Start fills the texture and connects the image's Painted event to Paint, which overwrites
 * a block of texels, applies it and updates the label a frame later. Paint needs the texture and
 * label from Start.
 */
using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.UI;

namespace Tintabloom.Engine.Dev;

/// <summary>A 2048 x 2048 texture; a click paints a 100 x 100 square where it lands, uploaded as a dirty rectangle.</summary>
public sealed class TextureScene : Screen
{
    private Text info = null!;
    private int paints;

    /// <summary>The big texture.</summary>
    public Texture2D Texture { get; private set; } = null!;

    /// <summary>The image showing it.</summary>
    public PaintableImage Canvas { get; private set; } = null!;

    /// <inheritdoc/>
    protected override void Start()
    {
        Texture = new Texture2D(2048, 2048, FilterMode.Trilinear, mipChain: true);
        var px = Texture.Pixels;
        for (int y = 0; y < 2048; y++)
        {
            for (int x = 0; x < 2048; x++)
            {
                // Shifting by 7 makes cells of 128 texels. Texel (130, 5) gives 1 + 0, odd, so the
                // pale colour; (130, 130) gives 2, even, so the gradient.
                bool check = ((x >> 7) + (y >> 7)) % 2 == 0;
                byte r = (byte)(x / 8), g = (byte)(y / 8);
                px[y * 2048 + x] = new Color32(check ? r : (byte)255, check ? g : (byte)240, check ? (byte)200 : (byte)245, 255).Packed;
            }
        }
        Texture.Apply();
        // PreserveAspect has to stay on: PaintableImage maps clicks as if the texture were fitted
        // and centred in the rectangle.
        Canvas = new PaintableImage { Anchor = Anchors.Stretch, SizeDelta = new Vector2(-40, -240), AnchoredPosition = new Vector2(0, 60), Texture = Texture, PreserveAspect = true };
        Canvas.Painted += Paint;
        info = new Text { Value = "click to paint a 100 x 100 square", FontSize = 34, Color = DevLook.Ink, Align = HorizontalAlign.Center, Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, 40), SizeDelta = new Vector2(-60, 80) };
        Root.Children.Add(Canvas);
        Root.Children.Add(info);
    }

    /// <summary>Paints a square centred at a texel and applies it.</summary>
    public void Paint(int tx, int ty)
    {
        paints++;
        // Red wraps at 256 and green stays within 10 to 200, so both fit a byte: paint 1 gives 60
        // and 170, paint 7 gives 164 and 190.
        uint color = new Color32((byte)(60 * paints % 256), (byte)(200 - 30 * paints % 200), 230, 255).Packed;
        // Near an edge the square shifts inward instead of shrinking: tx 10 covers 0 to 99, tx
        // 2047 covers 1948 to 2047.
        int x0 = Math.Clamp(tx - 50, 0, 2048 - 100), y0 = Math.Clamp(ty - 50, 0, 2048 - 100);
        for (int y = y0; y < y0 + 100; y++) Texture.FillRow(y, x0, x0 + 99, color);
        Texture.Apply();
        Run(async ct =>
        {
            await Scheduling.Frames.Next(ct);
            // On any other host the cast gives null and the label shows 0.00 ms.
            double ms = (Host as RaylibHost)?.LastUploadSeconds * 1000 ?? 0;
            info.Value = $"painted at {tx},{ty}; upload {ms:0.00} ms";
        }, "ShowUploadTime");
    }

    /// <inheritdoc/>
    protected override void Cleanup() => Texture.Destroy();
}
