using System.Numerics;
using Tintabloom.Coloring;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.UI;

namespace Tintabloom.Tools;

/// <summary>The label-placement test screen: the zoom view over a blank canvas with the test data's labels on its label layer.</summary>
public sealed class LabelTestScene : Screen
{
    /// <summary>The zoom view.</summary>
    public UIZoomImage ZoomImage { get; private set; } = null!;

    /// <summary>The test controller.</summary>
    public TestController Controller { get; private set; } = null!;

    /// <inheritdoc/>
    protected override void Start()
    {
        Root.Children.Add(new Image { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Shell.Theme.Surface });
        var touchZone = new Node { Name = "pnlTouchZone", Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, ClipChildren = true };
        var textLayer = new Node { Name = "textLayer", SizeDelta = Vector2.Zero };
        ZoomImage = new UIZoomImage
        {
            Name = "zoomImage", touchZone = touchZone, textLayer = textLayer,
            Children = { new Image { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Color.white } },
        };
        touchZone.Children.Add(ZoomImage);
        touchZone.Children.Add(textLayer);
        Root.Children.Add(touchZone);
        Controller = new TestController(textLayer);
        ZoomImage.gameController = Controller;
        // The test starts at zoom 0.5 whatever the window's shape.
        ZoomImage.phoneInitScale = ZoomImage.tabletInitScale = 0.5f;
        ZoomImage.Start();
        ZoomImage.ResetPosition();
        Controller.Start();
        Controller.OnZoomChanged(ZoomImage.CurrentScale);
    }
}
