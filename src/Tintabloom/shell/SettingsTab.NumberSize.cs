/*
 * Builds the settings row for the number size, a track with one segment per name in
 * NumberSize.NAMES, and paints the chosen segment. Taps on the row or a segment go to the settings
 * controller, which checks and stores the size; SetNumberSizeChoice then reads it back to colour
 * the segments. A segment's place in the lists is its stored value.
 */
using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;

namespace Tintabloom.Shell;

public sealed partial class SettingsTab
{
    /// <summary>
    /// Three segments give a track 3 * 156 + 6 = 474 wide and 80 + 12 = 92 high.
    /// </summary>
    private const float SEGMENT_WIDTH = 150, SEGMENT_HEIGHT = 80, SEGMENT_GAP = 6;

    /// <summary>The row of the number size; a tap on the row (not on a choice) moves to the next size.</summary>
    public Button buttonNumberSize = null!;

    /// <summary>The three choices, small to large.</summary>
    public readonly List<Button> numberSizeChoices = new();

    /// <summary>
    /// Labels in the same order as numberSizeChoices; both lists are indexed together.
    /// </summary>
    private readonly List<Text> numberSizeTexts = new();

    /// <summary>
    /// Call it once per tab: a second call would append three more entries, whose positions no
    /// longer equal sizes.
    /// </summary>
    private Button AddNumberSizeRow(Image card, int index)
    {
        // The size is read at tap time and wraps round: 0, 1, 2, then (2 + 1) % 3 = 0.
        var row = AddRow(card, index, "format_size", "Number size",
            () => settings.OnButtonNumberSizeClicked((settings.GetNumberSize() + 1) % NumberSize.NAMES.Length));
        var track = new Image
        {
            Name = "number size choices",
            Anchor = Anchors.Right,
            Pivot = new Vector2(1, 0.5f),
            AnchoredPosition = new Vector2(-Theme.PADDING + 12, 0),
            SizeDelta = new Vector2(NumberSize.NAMES.Length * (SEGMENT_WIDTH + SEGMENT_GAP) + SEGMENT_GAP, SEGMENT_HEIGHT + 2 * SEGMENT_GAP),
            Shape = ShapeKind.RoundedRectangle,
            CornerRadius = (SEGMENT_HEIGHT + 2 * SEGMENT_GAP) / 2,
            Color = Theme.Surface,
        };
        for (int i = 0; i < NumberSize.NAMES.Length; i++)
        {
            // A copy per pass, because the handlers would share i and all send its final value 3,
            // which the controller rejects.
            int size = i;
            // Left edges fall at 6, 162 and 318; the last segment ends at 468, leaving the same
            // gap of 6.
            var choice = new Button
            {
                Name = NumberSize.NAMES[i],
                Anchor = Anchors.Left,
                Pivot = new Vector2(0, 0.5f),
                AnchoredPosition = new Vector2(SEGMENT_GAP + i * (SEGMENT_WIDTH + SEGMENT_GAP), 0),
                SizeDelta = new Vector2(SEGMENT_WIDTH, SEGMENT_HEIGHT),
                Shape = ShapeKind.RoundedRectangle,
                CornerRadius = SEGMENT_HEIGHT / 2,
                Color = Color.clear,
                PressedScale = 0.96f,
            };
            choice.Clicked += () => settings.OnButtonNumberSizeClicked(size);
            // Font sizes are SMALL_SIZE less 6, less 2 and plus 2.
            var text = new Text
            {
                Anchor = Anchors.Stretch,
                SizeDelta = Vector2.Zero,
                Value = NumberSize.NAMES[i],
                // The names grow with the choice, a preview of what they do.
                FontSize = Theme.SMALL_SIZE - 6 + 4 * i,
                Align = HorizontalAlign.Center,
                Wrap = false,
                RaycastTarget = false,
            };
            choice.Children.Add(text);
            track.Children.Add(choice);
            numberSizeChoices.Add(choice);
            numberSizeTexts.Add(text);
        }
        row.Children.Add(track);
        return row;
    }

    private void SetNumberSizeChoice()
    {
        int current = settings.GetNumberSize();
        // Repaints every segment, so the one chosen before loses its accent.
        for (int i = 0; i < numberSizeChoices.Count; i++)
        {
            bool on = i == current;
            numberSizeChoices[i].Color = on ? Theme.Accent : Color.clear;
            numberSizeChoices[i].ShadowColor = on ? new Color(0, 0, 0, 0.12f) : Color.clear;
            numberSizeTexts[i].Color = on ? Theme.TextOnAccent : Theme.TextSecondary;
        }
    }
}
