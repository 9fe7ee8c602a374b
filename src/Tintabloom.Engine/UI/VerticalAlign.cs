namespace Tintabloom.Engine.UI;

/// <summary>Vertical placement of a text block or laid-out children.</summary>
public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}
