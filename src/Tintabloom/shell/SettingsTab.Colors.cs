/*
 * Builds the panel for picking the highlight colour and matches its look to the settings
 * controller. BuildColorPanel creates a hidden backdrop and a hidden card with three choices, and
 * has to run before the other methods here, which use the nodes it makes. A tap only calls the
 * controller, which flips isSelectColorPanelShown and raises an event; OnSelectColorPanelChanged
 * reads that flag to show or hide the panel. Dress paints both the choices and the highlight
 * button of the tab.
 */
using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;

namespace Tintabloom.Shell;

public sealed partial class SettingsTab
{
    /// <summary>
    /// Side of a choice; with centres 236 apart, neighbours are 68 apart.
    /// </summary>
    private const float CHOICE = 168;

    /// <summary>
    /// Set at the first opening: a choice's look depends on its index, not on the selection, so one
    /// dressing serves later openings.
    /// </summary>
    private bool dressed;

    /// <summary>The dimmed backdrop behind the colour panel; a tap on it cancels.</summary>
    public Image panelBlockTouch = null!;

    /// <summary>The highlight colour panel.</summary>
    public Image panelSelectColor = null!;

    /// <summary>The three choices: first colour, second colour, pattern.</summary>
    public Button buttonColor1 = null!, buttonColor2 = null!, buttonColor3 = null!;

    /// <summary>The check marks of the three choices.</summary>
    public Node check1 = null!, check2 = null!, check3 = null!;

    /// <summary>True while the colour panel is shown.</summary>
    public bool IsColorPanelShown => panelSelectColor.Active;

    private void BuildColorPanel()
    {
        // A Button kept in an Image field, hence the cast to reach Clicked. PressedScale 1 stops
        // the full-size sheet from shrinking under a tap.
        panelBlockTouch = new Button
        {
            Name = "color panel backdrop",
            Anchor = Anchors.Stretch,
            SizeDelta = Vector2.Zero,
            Color = Theme.Dim with { a = 0.45f },
            PressedScale = 1f,
            PressedTint = Color.white,
            Active = false,
        };
        ((Button)panelBlockTouch).Clicked += settings.OnButtonCancelSelectColorClick;
        // Added before the card so that it lies behind it.
        Children.Add(panelBlockTouch);

        panelSelectColor = Theme.MakeCard(Theme.CARD_RADIUS + 8);
        panelSelectColor.Name = "color panel";
        panelSelectColor.SizeDelta = new Vector2(860, 520);
        panelSelectColor.Active = false;
        // Offsets run down from the card's top: title 56 to 132, subtitle 136 to 192, choices 250
        // to 418, within a height of 520.
        panelSelectColor.Children.Add(new Text
        {
            Anchor = Anchors.TopStretch,
            Pivot = new Vector2(0.5f, 0),
            AnchoredPosition = new Vector2(0, 56),
            SizeDelta = new Vector2(-2 * Theme.PADDING, 76),
            Value = "Highlight color",
            FontSize = Theme.TITLE_SIZE - 4,
            Color = Theme.TextPrimary,
            Align = HorizontalAlign.Center,
        });
        panelSelectColor.Children.Add(new Text
        {
            Anchor = Anchors.TopStretch,
            Pivot = new Vector2(0.5f, 0),
            AnchoredPosition = new Vector2(0, 136),
            SizeDelta = new Vector2(-2 * Theme.PADDING, 56),
            Value = "How the regions of your color stand out",
            FontSize = Theme.SMALL_SIZE,
            Color = Theme.TextSecondary,
            Align = HorizontalAlign.Center,
        });
        (buttonColor1, check1) = AddChoice(0);
        (buttonColor2, check2) = AddChoice(1);
        (buttonColor3, check3) = AddChoice(2);
        Children.Add(panelSelectColor);
    }

    /// <summary>
    /// Makes one choice and its check mark and adds the choice to panelSelectColor, which must
    /// already exist.
    /// </summary>
    private (Button, Node) AddChoice(int index)
    {
        // Indexes 0, 1 and 2 sit at -236, 0 and 236 from the middle, so the outer edges reach 320
        // of the card's half width of 430.
        var b = NormalButtonController.Attach(new Button
        {
            Name = $"color {index + 1}",
            Anchor = Anchors.Top,
            Pivot = new Vector2(0.5f, 0),
            AnchoredPosition = new Vector2((index - 1) * 236, 250),
            SizeDelta = new Vector2(CHOICE, CHOICE),
            Shape = ShapeKind.Circle,
            Color = Theme.Surface,
            ShadowColor = Theme.Shadow,
            ShadowBlur = 20,
            ShadowOffset = new Vector2(0, 6),
        });
        b.Clicked += () => settings.OnButtonColorClicked(index);
        // Not a raycast target, so the mark does not take taps meant for the choice under it.
        var check = new Image
        {
            Name = "check",
            Anchor = Anchors.BottomRight,
            AnchoredPosition = new Vector2(-22, -22),
            SizeDelta = new Vector2(64, 64),
            Shape = ShapeKind.Circle,
            Color = Theme.Accent,
            ShadowColor = new Color(0, 0, 0, 0.15f),
            ShadowBlur = 8,
            ShadowOffset = new Vector2(0, 2),
            RaycastTarget = false,
            Active = false,
            Children = { new Icon { IconName = "check", FontSize = 46, Color = Color.white, SizeDelta = new Vector2(64, 64) } },
        };
        b.Children.Add(check);
        panelSelectColor.Children.Add(b);
        return (b, check);
    }

    /// <summary>
    /// The controller raises the closing event before it stores a newly picked index, so the
    /// selection read while closing would be the old one. The check marks are therefore set only on
    /// opening.
    /// </summary>
    private void OnSelectColorPanelChanged()
    {
        if (settings.isSelectColorPanelShown)
        {
            if (!dressed)
            {
                dressed = true;
                Dress(buttonColor1, 0);
                Dress(buttonColor2, 1);
                Dress(buttonColor3, SettingsController.PATTERN_INDEX);
            }
            int current = settings.GetSelectedColorIndex();
            check1.Active = current == 0;
            check2.Active = current == 1;
            check3.Active = current >= SettingsController.PATTERN_INDEX;
            panelBlockTouch.Active = true;
            panelBlockTouch.Alpha = 1;
            DialogTweens.Show(panelSelectColor);
        }
        else
        {
            // The backdrop goes at once, while the card is left to its hide tween.
            panelBlockTouch.Active = false;
            DialogTweens.Hide(panelSelectColor);
        }
    }

    /// <summary>A circle tinted with the colour for the two colours; the pattern, untinted, for the rest.</summary>
    private void Dress(Image image, int index)
    {
        if (index >= SettingsController.PATTERN_INDEX)
        {
            image.Texture = HighlightSwatch.Pattern;
            image.Color = Color.white;
            image.Shape = ShapeKind.RoundedRectangle;
            // Half the width as radius turns the square into a circle: 168 gives 84.
            image.CornerRadius = image.SizeDelta.X / 2;
        }
        else
        {
            // The highlight button is dressed again as the selection changes, so going from
            // pattern to colour has to reset source, shape and tint.
            image.Source = null;
            image.Shape = ShapeKind.Circle;
            image.Color = settings.ColorOf(index);
        }
    }

    private void SetHighlightButton() => Dress(buttonHighlight, settings.GetSelectedColorIndex());
}
