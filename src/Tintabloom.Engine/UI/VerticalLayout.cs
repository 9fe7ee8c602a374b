namespace Tintabloom.Engine.UI;

/// <summary>Places its children top to bottom.</summary>
public class VerticalLayout : LayoutGroup
{
    /// <inheritdoc/>
    protected override bool IsHorizontal => false;
}
