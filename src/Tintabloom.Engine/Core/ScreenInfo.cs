using Tintabloom.Engine.Core;

namespace Tintabloom.Engine.Core;

/// <summary>What the game knows about its window: size in pixels, DPI, safe area, tablet shape.</summary>
public sealed class ScreenInfo
{
    /// <summary>Width of the window in pixels.</summary>
    public int Width { get; internal set; } = 540;

    /// <summary>Height of the window in pixels.</summary>
    public int Height { get; internal set; } = 960;

    /// <summary>Dots per inch when the monitor reports a physical size, else 0 (unknown).</summary>
    public float Dpi { get; internal set; }

    /// <summary>The area free of notches and bars; the whole window on the desktop.</summary>
    public Rect SafeArea => new(0, 0, Width, Height);

    /// <summary>Keeping the device awake has no meaning on the desktop; kept for callers.</summary>
    public bool KeepAwake { get; set; }

    /// <summary>True for a wide window, which gets the tablet layout.</summary>
    public bool IsTablet => IsTabletShape(Width, Height);

    /// <summary>A window is a tablet when it is at least 3:4 wide (portrait tablets, and all landscape windows).
    /// DPI is deliberately not consulted: desktop monitors often report none or a wrong one.</summary>
    public static bool IsTabletShape(int width, int height) => width > 0 && height > 0 && width * 4 >= height * 3;
}
