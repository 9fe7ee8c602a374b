using System.Numerics;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>One category chip of the category bar; "IsSelected" fills it with the accent.</summary>
public sealed class UICategoryItem : Button
{
    /// <summary>The animator flag of the selected chip.</summary>
    public const string IS_SELECTED = "IsSelected";

    /// <summary>Height of a chip.</summary>
    public const float HEIGHT = 96;

    /// <summary>The category shown.</summary>
    public Category category;

    /// <summary>Position in the category list and in the bar.</summary>
    public int itemIndex;

    /// <summary>The title.</summary>
    public readonly Text lbTitle;

    /// <summary>Makes the chip of a category.</summary>
    public UICategoryItem(Category category, int itemIndex)
    {
        this.category = category;
        this.itemIndex = itemIndex;
        Name = "category " + (category.title ?? "");
        Anchor = Anchors.Left;
        Pivot = new Vector2(0, 0.5f);
        Shape = ShapeKind.RoundedRectangle;
        CornerRadius = HEIGHT / 2;
        Color = Theme.Surface;
        PressedScale = 0.95f;
        lbTitle = new Text { Value = category.title ?? "", Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, FontSize = 38, Color = Theme.TextPrimary, Align = HorizontalAlign.Center, Wrap = false };
        Children.Add(lbTitle);
        float width = lbTitle.Layout.Size.X + 76;
        SizeDelta = new Vector2(Math.Max(150, width), HEIGHT);
        Animator.OnBool(IS_SELECTED, (n, on) =>
        {
            Color = on ? Theme.Accent : Theme.Surface;
            lbTitle.Color = on ? Theme.TextOnAccent : Theme.TextPrimary;
            ShadowColor = on ? Theme.Accent with { a = 0.3f } : Color.clear;
            ShadowBlur = 22;
            ShadowOffset = new Vector2(0, 6);
            return null;
        });
    }

    /// <summary>Whether the chip shows as selected.</summary>
    public bool IsSelected => Animator.GetBool(IS_SELECTED);
}
