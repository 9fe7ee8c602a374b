using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>
/// The library's top panel: the title, the banner pager's slot (empty until a pager fills it, hidden when
/// there are no pages) and the category bar. It slides up while the grid scrolls, until only the bar is left.
/// </summary>
public sealed class TopPanel : Image
{
    /// <summary>Heights of the title row, the pager slot and the category bar.</summary>
    public const float HEADER_HEIGHT = 150, PAGER_HEIGHT = 520, BAR_HEIGHT = 150;

    /// <summary>The title row.</summary>
    public readonly Node header;

    /// <summary>The area the banner pager fills.</summary>
    public readonly Node pagerSlot;

    /// <summary>The category bar and its content.</summary>
    public readonly ScrollRect topCategoryList;

    /// <summary>The fades and arrows that show the bar goes on past an end.</summary>
    public readonly ChipBarEdges chipEdges;

    /// <summary>The content of the category bar (its chips).</summary>
    public Node topCategoryListContent => topCategoryList.Content;

    private bool pagerShown;

    /// <summary>Builds the panel with an empty pager slot.</summary>
    public TopPanel()
    {
        Name = "top panel";
        Anchor = Anchors.TopStretch;
        Pivot = new Vector2(0.5f, 0);
        Color = Theme.Background;
        Group = new CanvasGroup();
        header = new Node { Name = "header", Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, HEADER_HEIGHT) };
        header.Children.Add(new Text { Value = "Tintabloom", Anchor = Anchors.Stretch, SizeDelta = new Vector2(-96, 0), AnchoredPosition = new Vector2(0, 10), FontSize = 76, Color = Theme.Accent, Wrap = false });
        header.Children.Add(new Icon { IconName = "palette", FontSize = 70, Color = Theme.Accent, Anchor = Anchors.Right, Pivot = new Vector2(1, 0.5f), AnchoredPosition = new Vector2(-48, 10), SizeDelta = new Vector2(90, 90) });
        Children.Add(header);
        pagerSlot = new Node { Name = "pager slot", Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, HEADER_HEIGHT), SizeDelta = new Vector2(0, PAGER_HEIGHT), Active = false };
        Children.Add(pagerSlot);
        topCategoryList = new ScrollRect
        {
            Name = "category bar",
            Anchor = Anchors.BottomStretch,
            Pivot = new Vector2(0.5f, 1),
            SizeDelta = new Vector2(0, BAR_HEIGHT),
            Horizontal = true,
            Vertical = false,
            ScrollSensitivity = 90,
        };
        topCategoryList.Content.Anchor = Anchors.At(0, 0.5f);
        topCategoryList.Content.Pivot = new Vector2(0, 0.5f);
        topCategoryList.Content.SizeDelta = new Vector2(0, BAR_HEIGHT);
        Children.Add(topCategoryList);
        chipEdges = new ChipBarEdges(topCategoryList);
        Children.Add(chipEdges);
        ShowPager(false);
    }

    /// <summary>Height of the whole panel.</summary>
    public float Height => HEADER_HEIGHT + (pagerShown ? PAGER_HEIGHT : 0) + BAR_HEIGHT;

    /// <summary>How far the panel slides up: everything above the category bar.</summary>
    public float HideHeight => Height - BAR_HEIGHT;

    /// <summary>Whether the pager slot shows.</summary>
    public bool PagerShown => pagerShown;

    /// <summary>Shows or hides the pager slot; the panel's height follows.</summary>
    public void ShowPager(bool shown)
    {
        pagerShown = shown;
        pagerSlot.Active = shown;
        SizeDelta = new Vector2(0, Height);
    }

    /// <summary>Replaces the chips of the bar, spaced along it.</summary>
    public void SetChips(IReadOnlyList<UICategoryItem> chips)
    {
        foreach (var c in topCategoryListContent.Children.ToArray()) c.Destroy();
        float x = 44;
        foreach (var chip in chips)
        {
            chip.AnchoredPosition = new Vector2(x, 0);
            topCategoryListContent.Children.Add(chip);
            x += chip.SizeDelta.X + 20;
        }
        topCategoryListContent.SizeDelta = new Vector2(x + 24, BAR_HEIGHT);
    }

    /// <inheritdoc/>
    protected override void OnDraw(IRenderer renderer, float alpha)
    {
        base.OnDraw(renderer, alpha);
        // A hairline under the bar separates it from the pictures passing beneath.
        var r = ScreenRect;
        float s = new Vector2(WorldMatrix.M11, WorldMatrix.M12).Length();
        renderer.DrawShape(new ShapeDraw(new Engine.Core.Rect(r.X, r.YMax - 2 * s, r.Width, 2 * s), ShapeKind.Rectangle, Theme.Divider with { a = alpha }));
    }
}
