namespace Tintabloom.Engine.UI;

/// <summary>Horizontal placement of text lines or laid-out children.</summary>
public enum HorizontalAlign
{
    Left,
    Center,
    Right,
}
