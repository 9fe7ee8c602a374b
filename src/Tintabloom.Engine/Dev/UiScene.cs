/*
 * Lays out one sample of each common control at fixed positions, with two live interactions. Start
 * builds the nodes, wires the button to the swatch and the slider to its percentage label, then
 * adds everything to Root. The public properties are null until Start has run. Positions are
 * worked out by hand against one another, so moving or resizing one sample can make it collide
 * with its neighbours.
 */
using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.Tweening;
using Tintabloom.Engine.UI;

namespace Tintabloom.Engine.Dev;

/// <summary>A gallery of the UI toolkit: buttons, a slider, text sizes, shapes and a card.</summary>
public sealed class UiScene : Screen
{
    /// <summary>Colour of the swatch before the first click.</summary>
    public static readonly Color SwatchBefore = new(0.2f, 0.45f, 0.95f);

    /// <summary>Colour of the swatch after a click.</summary>
    public static readonly Color SwatchAfter = new(0.15f, 0.75f, 0.35f);

    /// <summary>The accent button; a click toggles the swatch colour.</summary>
    public Button ClickButton { get; private set; } = null!;

    /// <summary>The square whose colour shows the clicks.</summary>
    public Image Swatch { get; private set; } = null!;

    /// <summary>Number of clicks seen.</summary>
    public int Clicks { get; private set; }

    /// <summary>The slider of the gallery.</summary>
    public Slider Slider { get; private set; } = null!;

    /// <inheritdoc/>
    protected override void Start()
    {
        // Created before the slider because the ValueChanged handler captures it. The text is
        // typed in to match the slider's initial 0.5, since the handler is attached only after
        // that value is set.
        var valueText = new Text { Value = "50%", FontSize = 36, Color = DevLook.Ink, Anchor = Anchors.TopLeft, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(820, 560), SizeDelta = new Vector2(200, 60) };
        // The corner radius is half the height of 120, which makes the ends full half circles.
        // Change both together to keep the pill shape.
        ClickButton = new Button
        {
            Name = "click",
            Anchor = Anchors.TopLeft,
            Pivot = Vector2.Zero,
            AnchoredPosition = new Vector2(60, 360),
            SizeDelta = new Vector2(420, 120),
            Shape = ShapeKind.RoundedRectangle,
            CornerRadius = 60,
            Color = DevLook.Accent,
            ShadowColor = DevLook.Shadow,
            Children = { new Text { Value = "Click me", FontSize = 44, Color = Color.white, Align = HorizontalAlign.Center, Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero } },
        };
        Swatch = new Image { Name = "swatch", Anchor = Anchors.TopLeft, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(540, 360), SizeDelta = new Vector2(120, 120), Color = SwatchBefore };
        ClickButton.Clicked += () =>
        {
            Clicks++;
            // Odd counts show SwatchAfter and even counts SwatchBefore, so click 1 turns it green
            // and click 2 blue again. The colour follows from Clicks alone, with no separate
            // toggle flag to keep in step.
            Swatch.Color = Clicks % 2 == 1 ? SwatchAfter : SwatchBefore;
            // A short pulse: up to 1.15, then back to 1. The second step has to end at 1, or the
            // swatch would stay enlarged after the click.
            Swatch.Tween().ScaleTo(1.15f, 0.08f).Then().ScaleTo(1f, 0.12f);
        };
        Slider = new Slider { Anchor = Anchors.TopLeft, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(60, 560), SizeDelta = new Vector2(720, 60), Value = 0.5f };
        // MathF.Round takes halves to the even number, so 0.374 shows 37% and 0.125, which is
        // 12.5, shows 12%.
        Slider.ValueChanged += v => valueText.Value = $"{MathF.Round(v * 100)}%";

        // The lines are 1.3 times their font size high: 216 x 1.3 plus four gaps of 8 is about
        // 313, well inside the 420 given. Stacked from the top they end near y 993, which leaves
        // room for the clipped title at 1060 even though the two boxes overlap.
        var sizes = new VerticalLayout { Anchor = Anchors.TopLeft, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(60, 680), SizeDelta = new Vector2(960, 420), Spacing = 8 };
        foreach (var s in new[] { 20f, 28f, 40f, 56f, 72f })
            sizes.Children.Add(new Text { Value = $"Quicksand {s}", FontSize = s, Color = DevLook.Ink, SizeDelta = new Vector2(960, s * 1.3f), Wrap = false });

        // Four items of 140 and three gaps of 40 take 680 of the 960 width. The progress ring
        // below depends on these numbers and on the grey ring being the second child.
        var shapes = new HorizontalLayout
        {
            Anchor = Anchors.TopLeft,
            Pivot = Vector2.Zero,
            AnchoredPosition = new Vector2(60, 1140),
            SizeDelta = new Vector2(960, 160),
            Spacing = 40,
            AlignY = VerticalAlign.Middle,
            Children =
            {
                new Image { SizeDelta = new Vector2(140, 140), Shape = ShapeKind.Circle, Color = DevLook.Accent },
                new Image { SizeDelta = new Vector2(140, 140), Shape = ShapeKind.Ring, RingThickness = 16, Color = DevLook.Line },
                new Image { SizeDelta = new Vector2(140, 140), Shape = ShapeKind.RoundedRectangle, CornerRadius = 32, Color = new Color(1f, 0.8f, 0.3f) },
                new Icon { SizeDelta = new Vector2(140, 140), IconName = "favorite", FontSize = 110, Color = DevLook.Accent },
            },
        };
        var toggle = new Switch { Anchor = Anchors.TopLeft, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(820, 380) };
        // Made too narrow for its text on purpose: with wrapping off, the 380 width forces the
        // ellipsis to show.
        var clipped = new Text { Value = "A long title that does not fit in its cell", FontSize = 32, Color = DevLook.Ink, Wrap = false, Ellipsis = true, Anchor = Anchors.TopLeft, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(540, 1060), SizeDelta = new Vector2(380, 50) };
        // Placed by hand exactly over the grey ring of the shapes row, which acts as its track: x
        // is 60 + 140 + 40 = 240, and y is 1140 plus half of the spare 20. Size and thickness must
        // match that ring too.
        var progress = new Image { Anchor = Anchors.TopLeft, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(240, 1150), SizeDelta = new Vector2(140, 140), Shape = ShapeKind.Ring, RingThickness = 16, Color = DevLook.Accent, Fill = FillMethod.Radial360, FillAmount = 0.7f, RaycastTarget = false };

        // The children are 80 narrower than the card, so 40 stays free on each side. The title
        // ends at 100, and the body runs from 120 to 380, leaving 40 below it.
        var card = new Image
        {
            Anchor = Anchors.TopLeft,
            Pivot = Vector2.Zero,
            AnchoredPosition = new Vector2(60, 1360),
            SizeDelta = new Vector2(960, 420),
            Shape = ShapeKind.RoundedRectangle,
            CornerRadius = 40,
            Color = Color.white,
            ShadowColor = DevLook.Shadow,
            ShadowBlur = 28,
            ShadowOffset = new Vector2(0, 8),
            Children =
            {
                new Text { Value = "A card", FontSize = 48, Color = DevLook.Ink, Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, 40), SizeDelta = new Vector2(-80, 60) },
                new Text
                {
                    Value = "White cards with rounded corners and soft shadows hold the content. Long text wraps at the card's width and stays crisp at every size.",
                    FontSize = 32,
                    Color = DevLook.Muted,
                    Anchor = Anchors.TopStretch,
                    Pivot = new Vector2(0.5f, 0),
                    AnchoredPosition = new Vector2(0, 120),
                    SizeDelta = new Vector2(-80, 260),
                    VerticalAlign = VerticalAlign.Top,
                },
            },
        };

        Root.Children.Add(new Text { Value = "Tintabloom UI", FontSize = 72, Color = DevLook.Ink, Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, 120), SizeDelta = new Vector2(-120, 100) });
        Root.Children.Add(new Text { Value = "buttons, slider, text sizes, shapes, a card", FontSize = 32, Color = DevLook.Muted, Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, 230), SizeDelta = new Vector2(-120, 50) });
        Root.Children.Add(ClickButton);
        Root.Children.Add(Swatch);
        Root.Children.Add(Slider);
        Root.Children.Add(valueText);
        Root.Children.Add(sizes);
        Root.Children.Add(shapes);
        // Comes after shapes because it overlaps the grey ring there; keep this order so that the
        // accent arc lies on top.
        Root.Children.Add(progress);
        Root.Children.Add(toggle);
        Root.Children.Add(clipped);
        Root.Children.Add(card);
    }
}
