namespace Tintabloom.Engine.UI;

/// <summary>Places its children left to right.</summary>
public class HorizontalLayout : LayoutGroup
{
    /// <inheritdoc/>
    protected override bool IsHorizontal => true;
}
