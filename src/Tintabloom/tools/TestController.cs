using System.Numerics;
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.UI;
using Tintabloom.Engine.UI.Events;

namespace Tintabloom.Tools;

/// <summary>
/// The label-placement test: every region of the test colour data gets its colour's number at its box centre, and
/// the labels keep their places on the picture as the zoom changes. Taps, drags and pinches are ignored.
/// </summary>
public sealed class TestController : IGameController
{
    /// <summary>The resource with the test colour data (a plain JSON colour list).</summary>
    public const string RESOURCE = "test/color_data.json";

    private readonly Node labelLayer;

    public TestController(Node labelLayer) => this.labelLayer = labelLayer;

    /// <summary>The labels placed, in colour and region order.</summary>
    public List<TextItemDataSource> Items { get; } = new();

    /// <summary>Reads the resource and places one label per region.</summary>
    public void Start()
    {
        var data = Json.Deserialize<ColorDataList>(File.ReadAllText(Assets.Require(RESOURCE)));
        foreach (var color in data.colors)
            foreach (var region in color.regions)
            {
                var (cx, cy) = region.GetCenter();
                var text = color.index.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var width = text.Length switch { 1 => 17f, 2 => 35f, _ => 54f };
                // Region boxes count y downward from the top, as the label layer does, both from the canvas centre.
                var start = new Vector2(cx - 1024, cy - 1024);
                var label = new Text
                {
                    Value = text, FontSize = 28, Size = new Vector2(width, 36), Align = HorizontalAlign.Center, Wrap = false,
                    RaycastTarget = false, Color = Shell.Theme.TextPrimary, AnchoredPosition = start,
                };
                labelLayer.Children.Add(label);
                Items.Add(new TextItemDataSource { label = label, colorData = color, textRegion = region, startPosition = start });
            }
    }

    /// <inheritdoc/>
    public void OnZoomChanged(float scale)
    {
        foreach (var item in Items) item.label.AnchoredPosition = item.startPosition * scale;
    }

    /// <inheritdoc/>
    public void OnClicked(PointerEvent pointerEvent) { }

    /// <inheritdoc/>
    public void OnStartZoom() { }

    /// <inheritdoc/>
    public void OnStartDrag() { }

    /// <inheritdoc/>
    public void OnEndDrag(float scale) { }
}
