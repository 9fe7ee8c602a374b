using Tintabloom.Engine.Core;
using Tintabloom.Engine.UI;

namespace Tintabloom.Shell;

/// <summary>
/// Gives a canvas the tablet reference width when the window has a tablet's shape, keeping the reference
/// height; a phone-shaped window keeps the layout's reference. A resized window is checked again every frame.
/// </summary>
public sealed class CanvasScaleController : Node
{
    /// <summary>Reference width of the tablet layout.</summary>
    public const float TABLET_REFERENCE_WIDTH = 1536;

    private readonly Canvas canvas;
    private readonly ScreenInfo screen;
    private bool? wasTablet;

    /// <summary>Creates the controller for <paramref name="canvas"/>; the phone reference is the canvas's current one.</summary>
    public CanvasScaleController(Canvas canvas, ScreenInfo screen)
    {
        this.canvas = canvas;
        this.screen = screen;
        Name = "canvas scale";
        SizeDelta = System.Numerics.Vector2.Zero;
        phoneReferenceWidth = canvas.Scaler.ReferenceWidth;
    }

    /// <summary>The layout's reference width, used on phones.</summary>
    public float phoneReferenceWidth;

    /// <summary>True when the tablet reference is in force.</summary>
    public bool IsTabletLayout => wasTablet == true;

    /// <summary>Creates the controller, applies it before the first frame and keeps it on the screen's root.</summary>
    public static CanvasScaleController Attach(Screen screen)
    {
        var c = new CanvasScaleController(screen.Root, screen.ScreenInfo);
        c.Apply();
        screen.Root.Children.Add(c);
        return c;
    }

    /// <summary>Sets the reference width for the window's present shape.</summary>
    public void Apply()
    {
        bool tablet = screen.IsTablet;
        if (wasTablet == tablet) return;
        wasTablet = tablet;
        canvas.Scaler.ReferenceWidth = tablet ? TABLET_REFERENCE_WIDTH : phoneReferenceWidth;
    }

    /// <inheritdoc/>
    protected override void OnUpdate(FrameTime time) => Apply();
}
