using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;

namespace Tintabloom.Shell;

/// <summary>The palette and sizes every screen shares, in canvas units of the 1080-wide phone layout.</summary>
public static class Theme
{
    /// <summary>The one accent colour: buttons, switches that are on, check marks.</summary>
    public static readonly Color Accent = Hex(0xFF5A7E);

    /// <summary>The accent while pressed or as a darker edge.</summary>
    public static readonly Color AccentDark = Hex(0xE8446A);

    /// <summary>A pale wash of the accent, for icon backgrounds and chips.</summary>
    public static readonly Color AccentSoft = Hex(0xFFE8EE);

    /// <summary>The screen background.</summary>
    public static readonly Color Background = Color.white;

    /// <summary>Cards and dialogs.</summary>
    public static readonly Color Card = Color.white;

    /// <summary>A faint grey behind grouped content on white.</summary>
    public static readonly Color Surface = Hex(0xF6F7FB);

    /// <summary>Main text.</summary>
    public static readonly Color TextPrimary = Hex(0x2E3145);

    /// <summary>Secondary text and inactive icons.</summary>
    public static readonly Color TextSecondary = Hex(0x8A8EA3);

    /// <summary>Text on the accent.</summary>
    public static readonly Color TextOnAccent = Color.white;

    /// <summary>Thin separators.</summary>
    public static readonly Color Divider = Hex(0xEEEFF4);

    /// <summary>The track of a switch that is off.</summary>
    public static readonly Color SwitchOff = Hex(0xDADDE6);

    /// <summary>The soft shadow under cards.</summary>
    public static readonly Color Shadow = new(0.12f, 0.14f, 0.28f, 0.2f);

    /// <summary>The colour of the dimming behind dialogs (its opacity is animated).</summary>
    public static readonly Color Dim = Hex(0x1C1F2E);

    /// <summary>Toast background.</summary>
    public static readonly Color Toast = Hex(0x2E3145);

    /// <summary>Corner radius of cards and dialogs.</summary>
    public const float CARD_RADIUS = 36;

    /// <summary>Corner radius of buttons.</summary>
    public const float BUTTON_RADIUS = 48;

    /// <summary>Height of a main button.</summary>
    public const float BUTTON_HEIGHT = 112;

    /// <summary>Inner padding of cards.</summary>
    public const float PADDING = 48;

    /// <summary>Title text size.</summary>
    public const float TITLE_SIZE = 60;

    /// <summary>Body text size.</summary>
    public const float BODY_SIZE = 42;

    /// <summary>Small text size.</summary>
    public const float SMALL_SIZE = 34;

    /// <summary>Row icon size.</summary>
    public const float ICON_SIZE = 56;

    /// <summary>Blur of card shadows.</summary>
    public const float SHADOW_BLUR = 40;

    /// <summary>Offset of card shadows (downwards).</summary>
    public static readonly Vector2 ShadowOffset = new(0, 12);

    /// <summary>A white card with rounded corners and a soft shadow.</summary>
    public static Image MakeCard(float radius = CARD_RADIUS) => StyleCard(new Image(), radius);

    /// <summary>Dresses an image (a card or a dialog) as a white rounded card with the soft shadow.</summary>
    public static T StyleCard<T>(T image, float radius = CARD_RADIUS) where T : Image
    {
        image.Shape = ShapeKind.RoundedRectangle;
        image.CornerRadius = radius;
        image.Color = Card;
        image.ShadowColor = Shadow;
        image.ShadowBlur = SHADOW_BLUR;
        image.ShadowOffset = ShadowOffset;
        return image;
    }

    /// <summary>Corner radius of dialogs, a little rounder than cards.</summary>
    public const float DIALOG_RADIUS = CARD_RADIUS + 8;

    /// <summary>A text in the game font with the theme's colour.</summary>
    public static Text MakeText(string value, float size = BODY_SIZE, Color? color = null, HorizontalAlign align = HorizontalAlign.Left) => new()
    {
        Value = value,
        FontSize = size,
        Color = color ?? TextPrimary,
        Align = align,
    };

    /// <summary>A pill button with a centred label (named "label"): filled with the accent, or a quiet grey one.</summary>
    public static Button MakeButton(string title, bool primary = true, float width = 360)
    {
        var b = new Button
        {
            Shape = ShapeKind.RoundedRectangle,
            CornerRadius = BUTTON_RADIUS,
            Color = primary ? Accent : Surface,
            SizeDelta = new Vector2(width, BUTTON_HEIGHT),
            ShadowColor = primary ? Accent with { a = 0.28f } : Color.clear,
            ShadowBlur = 28,
            ShadowOffset = new Vector2(0, 8),
        };
        b.Children.Add(new Text
        {
            Name = "label",
            Anchor = Anchors.Stretch,
            SizeDelta = Vector2.Zero,
            Value = title,
            FontSize = BODY_SIZE,
            Color = primary ? TextOnAccent : TextPrimary,
            Align = HorizontalAlign.Center,
            Wrap = false,
        });
        return NormalButtonController.Attach(b);
    }

    /// <summary>A colour from 0xRRGGBB.</summary>
    public static Color Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}
