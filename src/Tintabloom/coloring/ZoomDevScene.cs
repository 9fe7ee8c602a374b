using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;

namespace Tintabloom.Coloring;

/// <summary>The zoom view over a 2048 x 2048 test pattern, with marker labels on a number layer and a bottom
/// bar standing in for the palette: fit and hint buttons and a status line. Clicks are logged.</summary>
public sealed class ZoomDevScene : Screen
{
    private static readonly Color ink = new(0.20f, 0.20f, 0.26f);
    private static readonly Color accent = new(0.98f, 0.42f, 0.52f);
    private int hints;
    private int measuredFrames;
    private double maxWork, frameSeconds;

    /// <summary>Height of the bottom bar in canvas units.</summary>
    public const float BAR_HEIGHT = 300;

    /// <summary>The zoom view.</summary>
    public UIZoomImage ZoomImage { get; private set; } = null!;

    /// <summary>The area that accepts fingers (everything above the bar).</summary>
    public Node TouchZone { get; private set; } = null!;

    /// <summary>The listener that logs clicks.</summary>
    public ZoomDevController Controller { get; private set; } = null!;

    /// <summary>The test pattern.</summary>
    public Texture2D Picture { get; private set; } = null!;

    /// <inheritdoc/>
    protected override void Start()
    {
        Picture = ZoomTestPicture.Create();
        TouchZone = new Node
        {
            Name = "pnlTouchZone",
            Anchor = Anchors.Stretch,
            SizeDelta = new Vector2(0, -BAR_HEIGHT),
            AnchoredPosition = new Vector2(0, -BAR_HEIGHT / 2),
            ClipChildren = true,
        };
        var textLayer = new Node { Name = "textLayer", SizeDelta = Vector2.Zero };
        ZoomImage = new UIZoomImage
        {
            Name = "zoomImage",
            touchZone = TouchZone,
            textLayer = textLayer,
            Children = { new Image { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Texture = Picture } },
        };
        TouchZone.Children.Add(ZoomImage);
        TouchZone.Children.Add(textLayer);

        var status = new Text { Value = "drag, pinch, wheel, +/-, Ctrl+0", FontSize = 34, Color = ink, Align = HorizontalAlign.Center, Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, 40), SizeDelta = new Vector2(-60, 60), Wrap = false };
        var bar = new Image
        {
            Name = "bar",
            Anchor = Anchors.BottomStretch,
            Pivot = new Vector2(0.5f, 1),
            SizeDelta = new Vector2(0, BAR_HEIGHT),
            Color = Color.white,
            ShadowColor = new Color(0, 0, 0, 0.18f),
            ShadowOffset = new Vector2(0, -4),
            Children = { status, BarButton("Fit", -220, () => ZoomImage.RecenterImage(() => Engine.Log.Info("zoom scene: recentered"))), BarButton("Hint", 220, Hint) },
        };
        Root.Children.Add(TouchZone);
        Root.Children.Add(bar);

        Controller = new ZoomDevController(ZoomImage, status);
        ZoomImage.gameController = Controller;
        ZoomImage.Start();
        ZoomImage.ResetPosition();
        for (int i = 0; i < 16; i++)
        {
            var point = MarkerPoint(i);
            var label = new Text { Value = (i + 1).ToString(), FontSize = 40, Color = ink, Align = HorizontalAlign.Center, SizeDelta = new Vector2(80, 56), Wrap = false, RaycastTarget = false };
            textLayer.Children.Add(label);
            Controller.AddMarker(label, point);
        }
        Controller.OnZoomChanged(ZoomImage.CurrentScale);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        // Frame rate and the worst frame's work, logged every 120 frames while a finger or the wheel is busy.
        if (Host is not RaylibHost window) return;
        if (Input.TouchCount == 0 && Input.Wheel == Vector2.Zero && measuredFrames == 0) return;
        maxWork = Math.Max(maxWork, window.LastFrameWork);
        frameSeconds += Time.UnscaledDeltaTime;
        if (++measuredFrames < 120) return;
        Engine.Log.Info($"zoom scene: {measuredFrames / frameSeconds:0.0} fps, worst frame work {maxWork * 1000:0.00} ms");
        measuredFrames = 0;
        maxWork = frameSeconds = 0;
    }

    // Zooms to the centre of the next marker block, as a hint does.
    private void Hint()
    {
        ZoomImage.ZoomToPosition(new Vector3(MarkerPoint(hints++ % 16), 0), 2.5f);
    }

    // One marker per 512 block, on a cell centre away from the grid lines and diagonals, which share the labels' ink.
    private static Vector2 MarkerPoint(int i) => new((i % 4 - 1.5f) * 512 + 64, (1.5f - i / 4) * 512 + 192);

    private static Button BarButton(string label, float x, Action onClick)
    {
        var b = new Button
        {
            Name = label,
            Anchor = Anchors.Bottom,
            Pivot = new Vector2(0.5f, 1),
            AnchoredPosition = new Vector2(x, -50),
            SizeDelta = new Vector2(340, 120),
            Shape = ShapeKind.RoundedRectangle,
            CornerRadius = 60,
            Color = accent,
            ShadowColor = new Color(0, 0, 0, 0.18f),
            Children = { new Text { Value = label, FontSize = 44, Color = Color.white, Align = HorizontalAlign.Center, Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero } },
        };
        b.Clicked += onClick;
        return b;
    }

    /// <inheritdoc/>
    protected override void Cleanup() => Picture.Destroy();
}
