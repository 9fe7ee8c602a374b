using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.Tweening;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>
/// Shows that the category bar goes on past an edge: the chips fade out there and a round arrow pages the bar
/// that way. Each side shows only while chips lie beyond it. Wheel and drag scroll the bar as before.
/// </summary>
public sealed class ChipBarEdges : Node
{
    /// <summary>Width of the fade at each end.</summary>
    public const float FADE_WIDTH = 170;

    /// <summary>Side of the round arrow buttons.</summary>
    public const float ARROW_SIZE = 76;

    /// <summary>Share of the bar's width one arrow press moves it.</summary>
    public const float PAGE = 0.7f;

    private static Texture2D? fadeIn, fadeOut;
    private readonly ScrollRect bar;

    /// <summary>The fades and arrows of the left and right ends.</summary>
    public readonly Image leftFade, rightFade;

    /// <summary>The arrows that page the bar.</summary>
    public readonly Button leftArrow, rightArrow;

    /// <summary>Builds the edges over a horizontal scroll view; add it after the view so that it draws on top.</summary>
    public ChipBarEdges(ScrollRect bar)
    {
        this.bar = bar;
        Name = "category bar edges";
        Anchor = bar.Anchor;
        Pivot = bar.Pivot;
        SizeDelta = bar.SizeDelta;
        AnchoredPosition = bar.AnchoredPosition;
        RaycastTarget = false;
        leftFade = Fade(Anchors.Left, new Vector2(0, 0.5f), FadeOut);
        rightFade = Fade(Anchors.Right, new Vector2(1, 0.5f), FadeIn);
        leftArrow = Arrow("chevron_left", Anchors.Left, new Vector2(0, 0.5f), new Vector2(14, 0));
        rightArrow = Arrow("chevron_right", Anchors.Right, new Vector2(1, 0.5f), new Vector2(-14, 0));
        leftArrow.Clicked += () => PageBy(-1);
        rightArrow.Clicked += () => PageBy(1);
        Children.Add(leftFade);
        Children.Add(rightFade);
        Children.Add(leftArrow);
        Children.Add(rightArrow);
        Refresh();
    }

    /// <summary>Chips lie beyond the left end.</summary>
    public bool MoreLeft => bar.Content.AnchoredPosition.X < -1;

    /// <summary>Chips lie beyond the right end.</summary>
    public bool MoreRight => bar.Content.AnchoredPosition.X + bar.Content.SizeDelta.X > bar.Rect.Width + 1;

    /// <summary>Moves the bar by about a page towards the right (1) or the left (−1), never past its ends.</summary>
    public void PageBy(int direction)
    {
        float width = bar.Rect.Width;
        float from = bar.Content.AnchoredPosition.X;
        float to = Math.Clamp(from - direction * width * PAGE, Math.Min(0, width - bar.Content.SizeDelta.X), 0);
        bar.StopMovement();
        bar.Content.KillTweens();
        bar.Content.Value(from, to, 0.25f, x => bar.Content.AnchoredPosition = new Vector2(x, bar.Content.AnchoredPosition.Y));
    }

    /// <summary>Shows each end's fade and arrow only while chips lie beyond it.</summary>
    public void Refresh()
    {
        bool left = MoreLeft, right = MoreRight;
        leftFade.Active = leftArrow.Active = left;
        rightFade.Active = rightArrow.Active = right;
    }

    /// <inheritdoc/>
    protected override void OnUpdate(FrameTime time) => Refresh();

    private static Image Fade(Anchors anchor, Vector2 pivot, Texture2D texture) => new()
    {
        Name = "fade",
        Anchor = anchor,
        Pivot = pivot,
        SizeDelta = new Vector2(FADE_WIDTH, UICategoryItem.HEIGHT + 24),
        Texture = texture,
        Color = Color.white,
        RaycastTarget = false,
    };

    private static Button Arrow(string icon, Anchors anchor, Vector2 pivot, Vector2 at)
    {
        var b = new Button
        {
            Name = "arrow " + icon,
            Anchor = anchor,
            Pivot = pivot,
            AnchoredPosition = at,
            SizeDelta = new Vector2(ARROW_SIZE, ARROW_SIZE),
            Shape = ShapeKind.Circle,
            Color = Theme.Background,
            ShadowColor = Theme.Shadow,
            ShadowBlur = 16,
            ShadowOffset = new Vector2(0, 4),
            PressedScale = 0.92f,
        };
        b.Children.Add(new Icon { IconName = icon, FontSize = 60, Color = Theme.Accent, Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, RaycastTarget = false });
        return b;
    }

    // Page colour from clear at the chips' side to opaque at the edge; made once.
    private static Texture2D FadeIn => fadeIn is { IsDestroyed: false } t ? t : fadeIn = MakeFade(toRight: true);

    private static Texture2D FadeOut => fadeOut is { IsDestroyed: false } t ? t : fadeOut = MakeFade(toRight: false);

    private static Texture2D MakeFade(bool toRight)
    {
        const int w = 64;
        var t = new Texture2D(w, 1, FilterMode.Bilinear);
        var page = Theme.Background;
        for (int x = 0; x < w; x++)
        {
            float f = (float)x / (w - 1);
            // Eased, so the chips stay readable until close to the edge.
            float a = MathF.Pow(toRight ? f : 1 - f, 1.6f);
            t.SetPixel(x, 0, new Color32((byte)(page.r * 255), (byte)(page.g * 255), (byte)(page.b * 255), (byte)(a * 255)).Packed);
        }
        t.Apply();
        return t;
    }
}
