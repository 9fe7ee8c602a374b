namespace Tintabloom.Engine.UI;

/// <summary>Scales the canvas so that the layout is designed against a reference resolution.</summary>
public sealed class CanvasScaler
{
    /// <summary>Width the layout is designed for.</summary>
    public float ReferenceWidth { get; set; } = 1080;

    /// <summary>Height the layout is designed for.</summary>
    public float ReferenceHeight { get; set; } = 1920;

    /// <summary>0 matches the width, 1 the height, values between blend them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Window pixels per canvas unit for a window of the given size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || ReferenceWidth <= 0 || ReferenceHeight <= 0) return 1f;
        float lw = MathF.Log2(screenWidth / ReferenceWidth);
        float lh = MathF.Log2(screenHeight / ReferenceHeight);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, lw + (lh - lw) * m);
    }
}
