using System.Numerics;

namespace Tintabloom.Menu;

/// <summary>The laid-out rectangle of one shown record and the cell made for it, if any.</summary>
public sealed class ItemPosition
{
    /// <summary>Index of the record in the shown list.</summary>
    public int itemIndex;

    /// <summary>Lower-left corner in content coordinates: origin at the content's top edge, y growing upward (so negative).</summary>
    public Vector2 minOffset;

    /// <summary>Upper-right corner in the same coordinates.</summary>
    public Vector2 maxOffset;

    /// <summary>The cell once made.</summary>
    public ItemDataSource? go;

    /// <summary>The thumbnail of a non-pack cell is shown.</summary>
    public bool already;

    /// <summary>The thumbnail and the banner of a pack card are shown.</summary>
    public bool alreadyLoadThumb, alreadyLoadBanner;

    /// <summary>Banner loads of a pack card that found no banner yet; sets how long the next attempt waits.</summary>
    public int bannerAttempts;

    /// <summary>A later banner attempt is scheduled for this position.</summary>
    public bool bannerRetryPending;

    /// <summary>Top edge (the larger y).</summary>
    public float Top => maxOffset.Y;

    /// <summary>Bottom edge (the smaller y).</summary>
    public float Bottom => minOffset.Y;
}
