using System.Numerics;
using Tintabloom.Engine.Core;

namespace Tintabloom.Engine.UI;

/// <summary>The root of a UI tree: sized to the window divided by the scaler's factor.</summary>
public sealed class Canvas : Node
{
    /// <summary>The scaler deciding canvas units per window pixel.</summary>
    public CanvasScaler Scaler { get; } = new();

    /// <summary>Window pixels per canvas unit, as of the last layout.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Window size in pixels, as of the last layout.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>Lays the whole tree out for a window of the given size.</summary>
    public void Layout(int screenWidth, int screenHeight)
    {
        ScreenSize = new Vector2(screenWidth, screenHeight);
        Scale = Scaler.ScaleFor(screenWidth, screenHeight);
        SetComputed(new Rect(0, 0, screenWidth / Scale, screenHeight / Scale), Matrix3x2.CreateScale(Scale));
        LayoutChildren(NoClip);
    }

    internal override void LayoutSelf(Rect parentRect, Matrix3x2 parentWorld, Rect clip) => Layout((int)ScreenSize.X, (int)ScreenSize.Y);

    /// <summary>Converts window pixels to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;
}
