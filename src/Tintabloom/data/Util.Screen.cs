using Tintabloom.Engine.Hosting;

namespace Tintabloom.Data;

public static partial class Util
{
    /// <summary>Diagonal above which a screen may count as a tablet, in inches.</summary>
    public const float TABLET_MIN_DIAGONAL_INCHES = 6.5f;

    /// <summary>True when the running window gets the tablet layout. A desktop window's size says nothing
    /// about the monitor, so the window's shape decides, as the engine's screen info reports it.</summary>
    public static bool IsTablet() => GameHost.CurrentOrNull?.ScreenInfo.IsTablet ?? false;

    /// <summary>True for a device screen of more than 6.5 inches whose longer side is less than twice its shorter
    /// side (integer quotient); a screen of unknown density (dpi 0) is not a tablet.</summary>
    public static bool IsTablet(int width, int height, float dpi)
    {
        int shorter = Math.Min(width, height), longer = Math.Max(width, height);
        if (shorter <= 0 || !(dpi > 0) || float.IsInfinity(dpi)) return false;
        return DeviceDiagonalSizeInInches(width, height, dpi) > TABLET_MIN_DIAGONAL_INCHES && longer / shorter < 2;
    }

    /// <summary>The running screen's diagonal in inches, or 0 when its density is unknown.</summary>
    public static float DeviceDiagonalSizeInInches()
    {
        var info = GameHost.CurrentOrNull?.ScreenInfo;
        return info == null ? 0f : DeviceDiagonalSizeInInches(info.Width, info.Height, info.Dpi);
    }

    /// <summary>√((width / dpi)² + (height / dpi)²) for a size in pixels, or 0 when <paramref name="dpi"/> is not positive.</summary>
    public static float DeviceDiagonalSizeInInches(int width, int height, float dpi)
    {
        if (!(dpi > 0)) return 0f;
        double w = width / (double)dpi, h = height / (double)dpi;
        return (float)Math.Sqrt(w * w + h * h);
    }
}
