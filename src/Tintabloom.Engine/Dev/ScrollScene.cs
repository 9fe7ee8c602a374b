/*
 * Builds a long list of cards that share a handful of generated textures, to exercise scrolling.
 * Start makes the thumbnails first, then fills a vertical layout with the cards and hands it to
 * the scroll view as its content. The cards only borrow the textures; the scene owns them and
 * destroys them in Cleanup.
 */
using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;

namespace Tintabloom.Engine.Dev;

/// <summary>A scroll view of 2,000 rows, each a card with a thumbnail and two lines of text.</summary>
public sealed class ScrollScene : Screen
{
    /// <summary>
    /// Must be filled before the first Row call, which takes its index modulo Count and would
    /// divide by zero on an empty list.
    /// </summary>
    private readonly List<Texture2D> thumbs = [];

    /// <summary>Number of rows.</summary>
    public const int ITEM_COUNT = 2000;

    /// <summary>The scroll view.</summary>
    public ScrollRect Scroll { get; private set; } = null!;

    /// <inheritdoc/>
    protected override void Start()
    {
        for (int i = 0; i < 8; i++) thumbs.Add(MakeThumb(i));
        Scroll = new ScrollRect { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero };
        // Width follows the parent, while the fitter takes the height from the rows: 2000 x 160,
        // plus 1999 gaps of 24, plus 80 of padding is 368,056 units.
        var list = new VerticalLayout
        {
            Anchor = Anchors.TopStretch,
            Pivot = new Vector2(0.5f, 0),
            SizeDelta = Vector2.Zero,
            Padding = new Padding(40, 40, 40, 40),
            Spacing = 24,
            ControlCrossSize = true,
            Fitter = new ContentSizeFitter { Vertical = FitMode.PreferredSize },
        };
        for (int i = 0; i < ITEM_COUNT; i++) list.Children.Add(Row(i));
        Scroll.Content = list;
        Root.Children.Add(Scroll);
    }

    /// <summary>
    /// Text starts at 164 (24 margin, 112 thumbnail, 28 gap) and is 188 narrower than the card,
    /// leaving 24 on the right. Index 9 gives "Picture 10", 53 regions and 7 colours.
    /// </summary>
    private Node Row(int i) => new Image
    {
        SizeDelta = new Vector2(1000, 160),
        Shape = ShapeKind.RoundedRectangle,
        CornerRadius = 28,
        Color = Color.white,
        ShadowColor = DevLook.Shadow,
        ShadowBlur = 14,
        ShadowOffset = new Vector2(0, 4),
        RaycastTarget = false,
        Children =
        {
            new Image { Anchor = Anchors.Left, Pivot = new Vector2(0, 0.5f), AnchoredPosition = new Vector2(24, 0), SizeDelta = new Vector2(112, 112), Texture = thumbs[i % thumbs.Count], Shape = ShapeKind.RoundedRectangle, CornerRadius = 20, RaycastTarget = false },
            new Text { Value = $"Picture {i + 1}", FontSize = 40, Color = DevLook.Ink, Anchor = new Anchors(new Vector2(0, 0), new Vector2(1, 0.5f)), Pivot = Vector2.Zero, AnchoredPosition = new Vector2(164, 0), SizeDelta = new Vector2(-188, 0), VerticalAlign = VerticalAlign.Bottom, Wrap = false },
            new Text { Value = $"{(i * 37) % 300 + 20} regions · {(i % 5) + 3} colours", FontSize = 28, Color = DevLook.Muted, Anchor = new Anchors(new Vector2(0, 0.5f), new Vector2(1, 1)), Pivot = Vector2.Zero, AnchoredPosition = new Vector2(164, 8), SizeDelta = new Vector2(-188, -8), VerticalAlign = VerticalAlign.Top, Wrap = false },
        },
    };

    private static Texture2D MakeThumb(int seed)
    {
        var t = new Texture2D(64, 64, FilterMode.Bilinear);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Seeds sit 45 steps apart on a 360-step cycle, so eight thumbnails go round once
                // without repeating.
                float h = (seed * 45 + x * 2 + y) % 360 / 360f;
                // Each channel swings between 0.2 and 1.0, so nothing needs clamping.
                var c = new Color(0.6f + 0.4f * MathF.Sin(h * 6.28f), 0.6f + 0.4f * MathF.Sin(h * 6.28f + 2), 0.6f + 0.4f * MathF.Sin(h * 6.28f + 4));
                t.Pixels[y * 64 + x] = c.ToColor32().Packed;
            }
        }
        t.Apply();
        return t;
    }

    /// <inheritdoc/>
    protected override void Cleanup()
    {
        foreach (var t in thumbs) t.Destroy();
    }
}
