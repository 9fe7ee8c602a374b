using System.Globalization;
using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;

namespace Tintabloom.Coloring;

/// <summary>A round palette button: the colour, its number, a progress ring and a selection ring.</summary>
public sealed class UINumberController : Button
{
    /// <summary>Width and height of a button in palette units.</summary>
    public const float BUTTON_SIZE = 150;

    /// <summary>Diameter of the colour circle.</summary>
    public const float CIRCLE_SIZE = 112;

    /// <summary>The selection ring, shown while selected.</summary>
    public readonly Image backgruond;

    /// <summary>The thin ring that shows how much of the colour is filled.</summary>
    public readonly Image progressRing;

    /// <summary>The filled circle in the palette colour.</summary>
    public readonly Image foreground;

    /// <summary>The colour's number.</summary>
    public readonly Text text;

    /// <summary>The "{0} / {1}" progress text.</summary>
    public readonly Text progressText;

    /// <summary>The colour this button selects.</summary>
    public UIColor? uiColor;

    /// <summary>True while selected.</summary>
    public bool isSelected;

    /// <summary>Builds an empty button; <see cref="SetColorNumber"/> dresses it.</summary>
    public UINumberController()
    {
        Size = new Vector2(BUTTON_SIZE, BUTTON_SIZE + 44);
        Color = Color.clear;
        PressedScale = 0.94f;
        var ringSize = new Vector2(CIRCLE_SIZE + 18, CIRCLE_SIZE + 18);
        var track = new Image { Shape = ShapeKind.Ring, Size = ringSize, AnchoredPosition = new Vector2(0, -22), RingThickness = 5, Color = new Color(0.9f, 0.91f, 0.93f), RaycastTarget = false };
        progressRing = new Image { Shape = ShapeKind.Ring, Size = ringSize, AnchoredPosition = track.AnchoredPosition, RingThickness = 5, Fill = FillMethod.Radial360, FillAmount = 0, Color = new Color(0.42f, 0.77f, 0.45f), RaycastTarget = false };
        backgruond = new Image { Shape = ShapeKind.Ring, Size = new Vector2(CIRCLE_SIZE + 34, CIRCLE_SIZE + 34), AnchoredPosition = track.AnchoredPosition, RingThickness = 7, RaycastTarget = false, Active = false };
        foreground = new Image { Shape = ShapeKind.Circle, Size = new Vector2(CIRCLE_SIZE, CIRCLE_SIZE), AnchoredPosition = track.AnchoredPosition, ShadowColor = new Color(0, 0, 0, 0.18f), ShadowBlur = 8, ShadowOffset = new Vector2(0, 3), RaycastTarget = false };
        text = new Text { Size = new Vector2(CIRCLE_SIZE, CIRCLE_SIZE), AnchoredPosition = track.AnchoredPosition, FontSize = 46, Align = HorizontalAlign.Center, Wrap = false };
        progressText = new Text { Size = new Vector2(BUTTON_SIZE + 20, 36), AnchoredPosition = new Vector2(0, 76), FontSize = 26, Align = HorizontalAlign.Center, Wrap = false, Color = new Color(0.45f, 0.47f, 0.52f) };
        Children.Add(backgruond);
        Children.Add(track);
        Children.Add(progressRing);
        Children.Add(foreground);
        Children.Add(text);
        Children.Add(progressText);
    }

    /// <summary>Shows a colour: its circle, its number in black or white by brightness, and a matching selection ring.</summary>
    public void SetColorNumber(UIColor color)
    {
        uiColor = color;
        var data = color.colorData;
        text.Value = data.index.ToString(CultureInfo.InvariantCulture);
        int r = data.r & 0xFF, g = data.g & 0xFF, b = data.b & 0xFF;
        foreground.Color = new Color(r / 255f, g / 255f, b / 255f, 1f);
        int brightness = (int)(0.299 * r + 0.587 * g + 0.114 * b);
        if (brightness > 185)
        {
            text.Color = new Color(0, 0, 0, 1);
            backgruond.Color = new Color(0, 0, 0, 0.5f);
        }
        else
        {
            text.Color = new Color(1, 1, 1, 1);
            backgruond.Color = new Color(r / 255f, g / 255f, b / 255f, 0.8627451f);
        }
        backgruond.Active = false;
    }

    /// <summary>Selects or unselects; the selection ring shows exactly while selected.</summary>
    public void SetSelected(bool selected)
    {
        isSelected = selected;
        backgruond.Active = selected;
    }

    /// <summary>Sets the progress ring to <paramref name="progress"/> regions of the colour's total.</summary>
    public void SetProgress(int progress)
    {
        int total = uiColor?.totalItem ?? 0;
        progressRing.FillAmount = total <= 0 ? 1f : Math.Clamp((float)progress / total, 0f, 1f);
    }

    /// <summary>Sets the "{0} / {1}" text.</summary>
    public void SetProgressText(int finished, int total) =>
        progressText.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", finished, total);
}
