using System.Numerics;
using Tintabloom.Data;
using Tintabloom.Engine.UI;

namespace Tintabloom.Tools;

/// <summary>A label of the label-placement test with the colour and region it names and where it stands at scale 1.</summary>
public sealed class TextItemDataSource
{
    public required Text label;
    public required ColorData colorData;
    public required TextRegion textRegion;
    public Vector2 startPosition;
}
