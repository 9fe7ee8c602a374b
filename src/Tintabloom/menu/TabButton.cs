/*
 * Stacks a pill, an icon and a label in a button whose own fill is clear, and restyles them from
 * one animator flag. The constructor registers the flag's handler, which recolours icon and label
 * at once and returns a tween that fades the pill. The animator alone holds the selected state,
 * and IsSelected reads it back from there.
 */
using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.Tweening;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>A bottom-bar button: icon over label; "IsSelected" tints it with the accent on a soft pill.</summary>
public sealed class TabButton : Button
{
    /// <summary>The animator flag of the highlighted tab.</summary>
    public const string IS_SELECTED = "IsSelected";

    /// <summary>The tab's index.</summary>
    public readonly int tabIndex;

    private readonly Icon icon;
    private readonly Text label;
    private readonly Image pill;

    /// <summary>Makes the button of a tab.</summary>
    public TabButton(int tabIndex, string title, string iconName)
    {
        this.tabIndex = tabIndex;
        Name = "tab " + title;
        Color = Color.clear;
        PressedTint = Color.white;
        PressedScale = 0.94f;
        // Starts at zero alpha, matching the unselected colours below; the radius of 35 is half
        // the height of 70, so the ends are full half circles.
        pill = new Image
        {
            Anchor = Anchors.Top,
            AnchoredPosition = new Vector2(0, 52),
            SizeDelta = new Vector2(120, 70),
            Shape = ShapeKind.RoundedRectangle,
            CornerRadius = 35,
            Color = Theme.AccentSoft with { a = 0 },
            RaycastTarget = false,
        };
        icon = new Icon { IconName = iconName, FontSize = 60, Color = Theme.TextSecondary, Anchor = Anchors.Top, AnchoredPosition = new Vector2(0, 52), SizeDelta = new Vector2(80, 80) };
        label = new Text { Value = title, Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, 94), SizeDelta = new Vector2(0, 50), FontSize = 30, Color = Theme.TextSecondary, Align = HorizontalAlign.Center, Wrap = false };
        // Added before the icon and label so that it lies behind them.
        Children.Add(pill);
        Children.Add(icon);
        Children.Add(label);
        Animator.OnBool(IS_SELECTED, (n, on) =>
        {
            icon.Color = on ? Theme.Accent : Theme.TextSecondary;
            label.Color = on ? Theme.Accent : Theme.TextSecondary;
            // Fades from the pill's current alpha, so a change midway, say at 0.4, continues from
            // there without a jump.
            return pill.Tween().Value(pill.Color.a, on ? 1 : 0, 0.18f, a => pill.Color = Theme.AccentSoft with { a = a });
        });
    }

    /// <summary>Whether the button shows as highlighted.</summary>
    public bool IsSelected => Animator.GetBool(IS_SELECTED);
}
