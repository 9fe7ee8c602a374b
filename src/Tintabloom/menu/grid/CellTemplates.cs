using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>The grid's cell templates: white rounded cards with the thumbnail inset, badges and a soft placeholder.</summary>
public static class CellTemplates
{
    /// <summary>Inset of the thumbnail inside its card.</summary>
    public const float INSET = 14;

    /// <summary>Corner radius of a picture card.</summary>
    public const float RADIUS = 34;

    /// <summary>A square picture card (medium or large).</summary>
    public static ItemDataSource Picture(CellKind kind)
    {
        var cell = Card(kind);
        cell.imgThumb = new Image
        {
            Name = "thumb",
            Anchor = Anchors.Stretch,
            SizeDelta = new Vector2(-2 * INSET, -2 * INSET),
            Shape = ShapeKind.RoundedRectangle,
            CornerRadius = RADIUS - INSET + 4,
            Color = Color.clear,
            RaycastTarget = false,
        };
        cell.Children.Add(cell.imgThumb);
        cell.imgPreview = Placeholder(RADIUS - INSET + 4);
        cell.Children.Add(cell.imgPreview);
        cell.imgNew = Pill("NEW", Theme.Accent, Theme.TextOnAccent);
        cell.Children.Add(cell.imgNew);
        cell.imgVideo = Badge("play_circle", Theme.Accent, Anchors.TopRight, new Vector2(-52, 52));
        cell.Children.Add(cell.imgVideo);
        var day = new Image
        {
            Name = "day",
            Anchor = Anchors.TopLeft,
            Pivot = Vector2.Zero,
            AnchoredPosition = new Vector2(INSET + 12, INSET + 12),
            SizeDelta = new Vector2(84, 72),
            Shape = ShapeKind.RoundedRectangle,
            CornerRadius = 24,
            Color = Color.white with { a = 0.94f },
            ShadowColor = Theme.Shadow,
            ShadowBlur = 16,
            ShadowOffset = new Vector2(0, 4),
            RaycastTarget = false,
        };
        cell.text = new Text { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, FontSize = 40, Color = Theme.TextPrimary, Align = HorizontalAlign.Center, Wrap = false };
        day.Children.Add(cell.text);
        cell.rectDay = day;
        cell.Children.Add(day);
        cell.imgFinished = Badge("check_circle", Theme.Accent, Anchors.BottomRight, new Vector2(-52, -52));
        cell.imgFinished.Active = false;
        cell.Children.Add(cell.imgFinished);
        if (kind == CellKind.Large)
        {
            var title = new Text { Name = "title", Anchor = Anchors.Stretch, FontSize = 64, Color = Theme.TextPrimary, Wrap = true, Active = false };
            var go = new Image
            {
                Name = "play",
                Anchor = Anchors.BottomLeft,
                Pivot = new Vector2(0, 1),
                SizeDelta = new Vector2(300, 100),
                Shape = ShapeKind.RoundedRectangle,
                CornerRadius = 50,
                Color = Theme.Accent,
                RaycastTarget = false,
                Active = false,
                Children = { new Text { Value = "Color it", Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, FontSize = 40, Color = Theme.TextOnAccent, Align = HorizontalAlign.Center, Wrap = false } },
            };
            cell.Children.Add(title);
            cell.Children.Add(go);
        }
        return cell;
    }

    /// <summary>
    /// Lays out a large card for its rectangle: a square card is all picture; a wide one (a grid of three or more
    /// columns) shows the picture square at its left with the title and a call to colour it beside it.
    /// </summary>
    public static void ArrangeLarge(ItemDataSource cell)
    {
        var size = cell.SizeDelta;
        bool wide = size.X > size.Y * 1.3f;
        float side = size.Y - 2 * INSET;
        foreach (var part in new Node?[] { cell.imgThumb, cell.imgPreview })
        {
            if (part == null) continue;
            part.Anchor = wide ? Anchors.At(0, 0) : Anchors.Stretch;
            part.Pivot = wide ? Vector2.Zero : new Vector2(0.5f, 0.5f);
            part.AnchoredPosition = wide ? new Vector2(INSET, INSET) : Vector2.Zero;
            part.SizeDelta = wide ? new Vector2(side, side) : new Vector2(-2 * INSET, -2 * INSET);
        }
        if (cell.Find("title") is Text title)
        {
            title.Active = wide;
            title.Pivot = Vector2.Zero;
            title.Anchor = Anchors.At(0, 0);
            title.AnchoredPosition = new Vector2(side + INSET + 70, size.Y * 0.22f);
            title.SizeDelta = new Vector2(Math.Max(10, size.X - side - INSET - 140), size.Y * 0.36f);
        }
        if (cell.Find("play") is Image play)
        {
            play.Active = wide;
            play.AnchoredPosition = new Vector2(side + INSET + 70, -size.Y * 0.22f);
        }
    }

    /// <summary>Height of the white plate with a pack card's title.</summary>
    public const float PLATE_HEIGHT = 150;

    /// <summary>Shape of the banners the content server paints (1080 x 640), until one has arrived.</summary>
    public const float BANNER_ASPECT = 1080f / 640f;

    /// <summary>Share of a banner's height a pack card shows: its middle, where the pictures are.</summary>
    public const float BANNER_CORE = 0.66f;

    /// <summary>Name of the pack card's band behind its banner (the placeholder while there is none).</summary>
    public const string BANNER_BACK = "banner placeholder";

    /// <summary>
    /// Fits a pack card's banner into its part of the card: an area narrower than the banner is filled (the
    /// banner's sides cut), a wider one shows it whole on a band of the banner's own edge colour.
    /// </summary>
    public static void FitBanner(ItemDataSource cell)
    {
        if (cell.imgBanner is not { } banner) return;
        var tex = banner.Texture;
        var area = new Vector2(cell.SizeDelta.X - 2 * INSET, cell.SizeDelta.Y - 2 * INSET - PLATE_HEIGHT);
        float aspect = BANNER_ASPECT / BANNER_CORE;
        if (tex is { Width: > 0, Height: > 0 })
        {
            // Only the middle band of the banner, where its pictures are: the card is much wider than tall.
            int core = Math.Max(1, (int)(tex.Height * BANNER_CORE));
            banner.Source = new ImageSource(tex, new RectInt(0, (tex.Height - core) / 2, tex.Width, core), new Vector2(0.5f, 0.5f), 100f);
            aspect = (float)tex.Width / core;
        }
        bool wide = area.Y > 0 && area.X / area.Y > aspect;
        banner.PreserveAspect = wide;
        banner.CoverAspect = !wide;
        if (cell.Find(BANNER_BACK) is Image back)
        {
            back.Color = tex != null ? PackController.EdgeColour(tex) : Theme.AccentSoft;
            foreach (var c in back.Children) c.Active = tex == null;
        }
    }

    /// <summary>A month header: a title on the page, not a card, and not a tap target.</summary>
    public static ItemDataSource Month()
    {
        var cell = new ItemDataSource
        {
            kind = CellKind.Month,
            Anchor = Anchors.TopLeft,
            Pivot = Vector2.Zero,
            Color = Color.clear,
            RaycastTarget = false,
            Interactable = false,
            PressedScale = 1,
        };
        cell.text = new Text { Anchor = Anchors.Stretch, SizeDelta = new Vector2(-24, 0), AnchoredPosition = new Vector2(12, 0), FontSize = 58, Color = Theme.TextPrimary, Wrap = false };
        cell.Children.Add(cell.text);
        return cell;
    }

    /// <summary>A pack card: the banner across the row with the title and subtitle on a white plate, the thumbnail beside them.</summary>
    public static ItemDataSource Pack()
    {
        var cell = Card(CellKind.Pack);
        // The banner may come late (a server still compiling the pack's pictures): until it does, and whenever it
        // is released, the placeholder behind it shows through the clear image.
        var waiting = Placeholder(RADIUS - INSET + 4);
        waiting.Name = BANNER_BACK;
        waiting.Color = Theme.AccentSoft;
        ((Icon)waiting.Children[0]).Color = Theme.Accent with { a = 0.35f };
        ((Icon)waiting.Children[0]).AnchoredPosition = new Vector2(0, -PLATE_HEIGHT / 2);
        cell.Children.Add(waiting);
        // The banner takes the part of the card above the plate; FitBanner decides how it fills it.
        cell.imgBanner = new Image
        {
            Name = "banner",
            Anchor = Anchors.Stretch,
            SizeDelta = new Vector2(-2 * INSET, -2 * INSET - PLATE_HEIGHT),
            AnchoredPosition = new Vector2(0, -PLATE_HEIGHT / 2),
            Shape = ShapeKind.RoundedRectangle,
            CornerRadius = RADIUS - INSET + 4,
            Color = Color.clear,
            RaycastTarget = false,
        };
        cell.Children.Add(cell.imgBanner);
        var plate = new Image
        {
            Anchor = Anchors.BottomStretch,
            Pivot = new Vector2(0.5f, 1),
            AnchoredPosition = new Vector2(0, -INSET),
            SizeDelta = new Vector2(-2 * INSET, PLATE_HEIGHT),
            Shape = ShapeKind.RoundedRectangle,
            CornerRadius = RADIUS - INSET + 4,
            Color = Color.white with { a = 0.95f },
            RaycastTarget = false,
        };
        cell.imgThumb = new Image
        {
            Name = "thumb",
            Anchor = Anchors.Left,
            Pivot = new Vector2(0, 0.5f),
            AnchoredPosition = new Vector2(20, 0),
            SizeDelta = new Vector2(112, 112),
            Shape = ShapeKind.RoundedRectangle,
            CornerRadius = 22,
            Color = Color.clear,
            RaycastTarget = false,
        };
        plate.Children.Add(cell.imgThumb);
        cell.text = new Text { Anchor = Anchors.Stretch, SizeDelta = new Vector2(-200, -70), AnchoredPosition = new Vector2(80, -28), FontSize = 44, Color = Theme.TextPrimary, Wrap = false, Ellipsis = true };
        cell.lbSubTitle = new Text { Anchor = Anchors.Stretch, SizeDelta = new Vector2(-200, -80), AnchoredPosition = new Vector2(80, 30), FontSize = 32, Color = Theme.TextSecondary, Wrap = false, Ellipsis = true };
        plate.Children.Add(cell.text);
        plate.Children.Add(cell.lbSubTitle);
        plate.Children.Add(new Icon { IconName = "arrow_forward", FontSize = 56, Color = Theme.Accent, Anchor = Anchors.Right, AnchoredPosition = new Vector2(-56, 0), SizeDelta = new Vector2(72, 72) });
        cell.Children.Add(plate);
        cell.imgNew = Pill("PACK", Theme.Accent, Theme.TextOnAccent);
        cell.Children.Add(cell.imgNew);
        return cell;
    }

    private static ItemDataSource Card(CellKind kind)
    {
        var cell = new ItemDataSource
        {
            kind = kind,
            Anchor = Anchors.TopLeft,
            Pivot = Vector2.Zero,
            PressedScale = 0.97f,
            PressedTint = new Color(0.95f, 0.95f, 0.97f, 1),
        };
        Theme.StyleCard(cell, RADIUS);
        cell.ShadowBlur = 28;
        cell.ShadowOffset = new Vector2(0, 8);
        cell.ShadowColor = Theme.Shadow with { a = 0.14f };
        return cell;
    }

    private static Image Placeholder(float radius)
    {
        var p = new Image
        {
            Name = "preview",
            Anchor = Anchors.Stretch,
            SizeDelta = new Vector2(-2 * INSET, -2 * INSET),
            Shape = ShapeKind.RoundedRectangle,
            CornerRadius = radius,
            Color = Theme.Surface,
            RaycastTarget = false,
        };
        p.Children.Add(new Icon { IconName = "image", FontSize = 96, Color = Theme.Divider, Anchor = Anchors.Center, SizeDelta = new Vector2(120, 120) });
        return p;
    }

    private static Image Pill(string label, Color fill, Color ink)
    {
        var pill = new Image
        {
            Name = "badge " + label,
            Anchor = Anchors.TopLeft,
            Pivot = Vector2.Zero,
            AnchoredPosition = new Vector2(INSET + 12, INSET + 12),
            SizeDelta = new Vector2(116, 56),
            Shape = ShapeKind.RoundedRectangle,
            CornerRadius = 28,
            Color = fill,
            RaycastTarget = false,
        };
        pill.Children.Add(new Text { Value = label, Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, FontSize = 30, Color = ink, Align = HorizontalAlign.Center, Wrap = false });
        return pill;
    }

    private static Image Badge(string icon, Color ink, Anchors anchor, Vector2 at)
    {
        var b = new Image
        {
            Name = "badge " + icon,
            Anchor = anchor,
            AnchoredPosition = at,
            SizeDelta = new Vector2(72, 72),
            Shape = ShapeKind.Circle,
            Color = Color.white,
            ShadowColor = Theme.Shadow,
            ShadowBlur = 14,
            ShadowOffset = new Vector2(0, 3),
            RaycastTarget = false,
        };
        b.Children.Add(new Icon { IconName = icon, FontSize = 64, Color = ink, Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero });
        return b;
    }
}
