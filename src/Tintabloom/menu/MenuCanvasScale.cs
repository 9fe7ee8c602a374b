using Tintabloom.Engine.Core;
using Tintabloom.Engine.UI;

namespace Tintabloom.Menu;

/// <summary>
/// Scales the menu's canvas from the window: 1080 units across a portrait window, and in a wide one as many
/// units as keep at least <see cref="MIN_CANVAS_HEIGHT"/> units of height, so the grid gains columns as the
/// window widens instead of growing its cells. A window with no size (minimised) keeps the last scale.
/// </summary>
public sealed class MenuCanvasScale : Node
{
    /// <summary>The layout's width in a portrait window.</summary>
    public const float REFERENCE_WIDTH = 1080;

    /// <summary>The least canvas height a wide window keeps.</summary>
    public const float MIN_CANVAS_HEIGHT = 1500;

    private readonly Canvas canvas;
    private readonly ScreenInfo screen;

    private MenuCanvasScale(Canvas canvas, ScreenInfo screen)
    {
        this.canvas = canvas;
        this.screen = screen;
        Name = "menu scale";
        SizeDelta = System.Numerics.Vector2.Zero;
    }

    /// <summary>Adds the scaler to a screen and applies it before the first frame.</summary>
    public static MenuCanvasScale Attach(Screen s)
    {
        var m = new MenuCanvasScale(s.Root, s.ScreenInfo);
        m.Apply();
        s.Root.Children.Add(m);
        return m;
    }

    /// <summary>The reference width for a window size.</summary>
    public static float ReferenceFor(int width, int height) =>
        width <= 0 || height <= 0 ? REFERENCE_WIDTH : Math.Max(REFERENCE_WIDTH, width * MIN_CANVAS_HEIGHT / height);

    /// <summary>The canvas height for a window size, in canvas units.</summary>
    public static float CanvasHeightFor(int width, int height) =>
        width <= 0 || height <= 0 ? 0 : ReferenceFor(width, height) * height / width;

    /// <summary>Sets the reference width for the window's present size.</summary>
    public void Apply()
    {
        if (screen.Width <= 0 || screen.Height <= 0) return;
        canvas.Scaler.ReferenceWidth = ReferenceFor(screen.Width, screen.Height);
        canvas.Scaler.ReferenceHeight = canvas.Scaler.ReferenceWidth * screen.Height / screen.Width;
    }

    /// <inheritdoc/>
    protected override void OnUpdate(FrameTime time) => Apply();
}
