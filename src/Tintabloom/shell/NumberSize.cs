namespace Tintabloom.Shell;

/// <summary>The choices of the "Number size" setting and how much each scales the numbers on a picture.</summary>
public static class NumberSize
{
    /// <summary>The stored values of the choices.</summary>
    public const int SMALL = 0, NORMAL = 1, LARGE = 2;

    /// <summary>What the settings tab calls each choice, by stored value.</summary>
    public static readonly string[] NAMES = ["Small", "Normal", "Large"];

    // Large is sized for reading at the fitted zoom of a phone-shaped window: about 21 pixels a digit at 540 x 960.
    private static readonly float[] scales = [0.75f, 1f, 1.4f];

    /// <summary>The factor on the label font and box of a stored value; anything out of range is normal.</summary>
    public static float ScaleOf(int size) => size is >= SMALL and <= LARGE ? scales[size] : 1f;
}
