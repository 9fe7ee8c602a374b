using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>One news entry: a card with its picture, title, text and an open button.</summary>
public sealed class NewsItemDataSource : Image
{
    /// <summary>Height of an entry.</summary>
    public const float HEIGHT = 300;

    /// <summary>The entry's picture.</summary>
    public readonly Image imgThumb;

    /// <summary>Title and subtitle.</summary>
    public readonly Text lbTitle, lbSubTitle;

    /// <summary>The open button (its caption is the child named "label").</summary>
    public readonly Button btnOpen;

    /// <summary>The picture was downloaded and must be destroyed when the screen is left.</summary>
    public bool isLoadTexture;

    /// <summary>Index of the entry's record in the news list.</summary>
    public int itemIndex;

    /// <summary>Makes an empty entry.</summary>
    public NewsItemDataSource()
    {
        Name = "news entry";
        Theme.StyleCard(this);
        Anchor = Anchors.TopLeft;
        Pivot = Vector2.Zero;
        imgThumb = new Image
        {
            Anchor = Anchors.Left,
            Pivot = new Vector2(0, 0.5f),
            AnchoredPosition = new Vector2(30, 0),
            SizeDelta = new Vector2(HEIGHT - 60, HEIGHT - 60),
            Shape = ShapeKind.RoundedRectangle,
            CornerRadius = 26,
            Color = Theme.AccentSoft,
            RaycastTarget = false,
            Children = { new Icon { IconName = "campaign", FontSize = 90, Color = Theme.Accent, Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero } },
        };
        Children.Add(imgThumb);
        lbTitle = new Text { Anchor = Anchors.Stretch, Pivot = new Vector2(0, 0), FontSize = 46, Color = Theme.TextPrimary, Wrap = false, Ellipsis = true, VerticalAlign = VerticalAlign.Top };
        lbSubTitle = new Text { Anchor = Anchors.Stretch, Pivot = new Vector2(0, 0), FontSize = 34, Color = Theme.TextSecondary, Wrap = true, VerticalAlign = VerticalAlign.Top };
        Children.Add(lbTitle);
        Children.Add(lbSubTitle);
        btnOpen = Theme.MakeButton("OPEN", primary: true, width: 220);
        btnOpen.Anchor = Anchors.BottomRight;
        btnOpen.Pivot = new Vector2(1, 1);
        btnOpen.AnchoredPosition = new Vector2(-30, -30);
        btnOpen.SizeDelta = new Vector2(220, 84);
        Children.Add(btnOpen);
    }

    /// <summary>The open button's caption.</summary>
    public Text? Caption => btnOpen.Find("label") as Text;

    /// <summary>Widest the open button grows for a long caption.</summary>
    public const float MAX_BUTTON_WIDTH = 420;

    /// <summary>Shows a caption on the open button, which widens to keep a margin around it.</summary>
    public void SetCaption(string caption)
    {
        if (Caption is not { } label) return;
        label.Value = caption;
        float width = Math.Clamp(label.Layout.Size.X + 80, 220, MAX_BUTTON_WIDTH);
        btnOpen.SizeDelta = new Vector2(width, btnOpen.SizeDelta.Y);
        label.Ellipsis = true;
    }

    /// <inheritdoc/>
    protected override void OnLayout()
    {
        float left = HEIGHT - 30 + 20;
        float width = Math.Max(10, Rect.Width - left - 40);
        lbTitle.Anchor = Anchors.At(0, 0);
        lbTitle.AnchoredPosition = new Vector2(left, 36);
        lbTitle.SizeDelta = new Vector2(width, 60);
        lbSubTitle.Anchor = Anchors.At(0, 0);
        lbSubTitle.AnchoredPosition = new Vector2(left, 104);
        lbSubTitle.SizeDelta = new Vector2(width, 84);
    }

    /// <summary>Shows a downloaded picture.</summary>
    public void SetImage(Texture2D texture)
    {
        foreach (var c in imgThumb.Children.ToArray()) c.Destroy();
        imgThumb.Texture = texture;
        imgThumb.Color = Color.white;
        isLoadTexture = true;
    }
}
