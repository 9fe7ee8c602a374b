using System.Globalization;
using System.Numerics;
using Tintabloom.Data;
using Tintabloom.Engine.UI;

namespace Tintabloom.Coloring;

/// <summary>One region at run time: its record, whether it is filled, and the state of its number label.</summary>
public sealed class UITextRegion
{
    /// <summary>Label box of a one-digit number.</summary>
    public static readonly Vector2 OneCharSize = new(17, 36);

    /// <summary>Label box of a two-digit number.</summary>
    public static readonly Vector2 TwoCharSize = new(35, 36);

    /// <summary>Label box of a longer number.</summary>
    public static readonly Vector2 ThreeCharSize = new(54, 36);

    /// <summary>The region record.</summary>
    public TextRegion region = new();

    /// <summary>True once the region is filled.</summary>
    public bool isFinished;

    /// <summary>Its number label, once created.</summary>
    public Text? labelObject;

    /// <summary>The label's box size by digit count.</summary>
    public Vector2 targetSize;

    /// <summary>The region's box size.</summary>
    public Vector2 startSize;

    /// <summary>The label's position at zoom 1, origin at the picture's centre, y up.</summary>
    public Vector3 startPosition;

    /// <summary>The label is wanted at the current zoom.</summary>
    public bool isVisible;

    /// <summary>The zoom last seen.</summary>
    public float currentScale;

    /// <summary>The zoom from which the label is shown.</summary>
    public float targetScale;

    /// <summary>The number shown (the colour's index).</summary>
    public int colorNumber;

    /// <summary>True while the region waits in the screen's pending label list.</summary>
    public bool isPending = true;

    /// <summary>True while a bigger region's label takes the room this label would need at the current zoom.</summary>
    public bool crowded;

    /// <summary>The label size setting's factor on the font and the label box.</summary>
    public float sizeScale = 1f;

    /// <summary>The box centre in texture coordinates.</summary>
    public int x, y;

    /// <summary>Sets the label state of a region whose colour prints <paramref name="colorNumber"/>; labels of
    /// <paramref name="labelScale"/> times the usual size need as much more room before they show.</summary>
    public void InitTextRegion(TextRegion textRegion, int colorNumber, float labelScale = 1f)
    {
        sizeScale = labelScale > 0 ? labelScale : 1f;
        region = textRegion;
        this.colorNumber = colorNumber;
        x = textRegion.x + textRegion.width / 2;
        y = GameData.DEFAULT_IMAGE_SIZE - 1 - textRegion.y - textRegion.height / 2;
        var (cx, cy) = textRegion.GetCenter();
        startPosition = new Vector3(cx - GameData.DEFAULT_HALF_IMAGE_SIZE, GameData.DEFAULT_HALF_IMAGE_SIZE - cy, 0);
        startSize = new Vector2(textRegion.width, textRegion.height);
        targetSize = (colorNumber < 10 ? OneCharSize : colorNumber < 100 ? TwoCharSize : ThreeCharSize) * sizeScale;
        targetScale = textRegion.width < 2 || textRegion.height < 2
            ? 8f
            : MathF.Min(targetSize.X / textRegion.width, targetSize.Y / textRegion.height) + 0.3f;
        currentScale = 1f;
        isVisible = targetScale <= 1f;
    }

    /// <summary>True when the region takes a label and it is wanted at the current zoom.</summary>
    public bool IsVisible() => region.valid && isVisible;

    /// <summary>True when the label is wanted and has room (see <see cref="LabelSpacing"/>).</summary>
    public bool IsShown() => IsVisible() && !crowded;

    /// <summary>The label's position in the label layer at a zoom (layer units, y down).</summary>
    public Vector2 LabelPosition(float scale) => new(startPosition.X * scale, -startPosition.Y * scale);

    /// <summary>Shows, hides and moves the label for a new zoom.</summary>
    public void OnZoomChanged(float scale)
    {
        if (!region.valid) return;
        if (scale < currentScale)
        {
            if (scale <= targetScale)
            {
                if (isVisible)
                {
                    isVisible = false;
                    if (labelObject != null) labelObject.Active = false;
                }
            }
            else if (labelObject != null) labelObject.AnchoredPosition = LabelPosition(scale);
        }
        else if (scale >= targetScale)
        {
            if (!isVisible)
            {
                isVisible = true;
                if (labelObject != null)
                {
                    labelObject.Active = !crowded;
                    labelObject.AnchoredPosition = LabelPosition(scale);
                }
            }
            else if (labelObject != null) labelObject.AnchoredPosition = LabelPosition(scale);
        }
        currentScale = scale;
    }

    /// <summary>Creates the label from the template under the label layer, placed for the current zoom.</summary>
    public void InitTextRegion(Func<Text> labelTemplate, Node parent)
    {
        var label = labelTemplate();
        label.Size = targetSize;
        label.FontSize *= sizeScale;
        label.AnchoredPosition = LabelPosition(currentScale);
        label.Value = colorNumber.ToString(CultureInfo.InvariantCulture);
        if (!IsShown()) label.Active = false;
        parent.Children.Add(label);
        labelObject = label;
    }

    /// <summary>Destroys the label, if any.</summary>
    public void DestroyLabel()
    {
        labelObject?.Destroy();
        labelObject = null;
    }
}
