using Tintabloom.Data;

namespace Tintabloom.Coloring;

/// <summary>One palette colour at run time: its data, progress, regions and palette button.</summary>
public sealed class UIColor
{
    /// <summary>The colour's record from the piece file.</summary>
    public ColorData colorData = new();

    /// <summary>Number of its regions.</summary>
    public int totalItem;

    /// <summary>Number of its regions filled.</summary>
    public int finishedItem;

    /// <summary>Its regions in piece-file order.</summary>
    public List<UITextRegion> uiTextRegions = new();

    /// <summary>Its palette button; null once the colour is complete or before the palette is built.</summary>
    public UINumberController? colorButton;

    /// <summary>True when every region is filled (a colour without regions is complete from the start).</summary>
    public bool IsComplete => finishedItem >= totalItem;
}
