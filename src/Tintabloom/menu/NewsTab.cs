/*
 * Shows news entries as one centred column in a scroll view, with a heading above and a line of
 * text while there are none. Add and Clear keep the entries list, the scrolled content and that
 * line in step, so entries should come and go through them. Neither sets a position: OnLayout
 * places the entries from their order in the list and sizes the content to match.
 */
using System.Numerics;
using Tintabloom.Data;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>Tab 3: the news entries in a scrolled column.</summary>
public sealed class NewsTab : MenuTab
{
    /// <summary>Widest an entry gets.</summary>
    public const float MAX_WIDTH = 980;

    /// <summary>The scrolled list and its entries.</summary>
    public readonly ScrollRect scrollListNews;

    /// <summary>The entries, in record order.</summary>
    public readonly List<NewsItemDataSource> entries = new();

    private readonly Text heading, empty;

    /// <summary>Creates the empty tab.</summary>
    public NewsTab(MainMenuController menu) : base(menu, 3, "News", "campaign")
    {
        Children.Add(new Image { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.Background });
        scrollListNews = new ScrollRect { Name = "news list", Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero };
        Children.Add(scrollListNews);
        heading = new Text { Value = "News", Anchor = Anchors.TopLeft, Pivot = Vector2.Zero, SizeDelta = new Vector2(800, 100), FontSize = Theme.TITLE_SIZE + 12, Color = Theme.TextPrimary, Wrap = false };
        scrollListNews.Content.Children.Add(heading);
        empty = new Text { Value = "No news right now.", Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, 260), SizeDelta = new Vector2(-80, 80), FontSize = Theme.BODY_SIZE, Color = Theme.TextSecondary, Align = HorizontalAlign.Center };
        scrollListNews.Content.Children.Add(empty);
    }

    /// <summary>Adds an entry at the end.</summary>
    public void Add(NewsItemDataSource entry)
    {
        entries.Add(entry);
        scrollListNews.Content.Children.Add(entry);
        empty.Active = false;
    }

    /// <summary>Removes every entry (their downloaded images are destroyed by the caller).</summary>
    public void Clear()
    {
        // Destroy takes the nodes off the screen, while the list still holds them until it is
        // cleared below.
        foreach (var e in entries) e.Destroy();
        entries.Clear();
        empty.Active = true;
    }

    /// <inheritdoc/>
    protected override void OnLayout()
    {
        // At least 44 units stay free on each side: a 1080 wide tab gives 980 and a left edge of
        // 50, an 800 wide one gives 712 and 44.
        float w = Math.Min(MAX_WIDTH, Rect.Width - 88);
        float left = (Rect.Width - w) / 2;
        heading.AnchoredPosition = new Vector2(left + 8, 70);
        float y = 200;
        foreach (var e in entries)
        {
            e.AnchoredPosition = new Vector2(left, y);
            e.SizeDelta = new Vector2(w, NewsItemDataSource.HEIGHT);
            y += NewsItemDataSource.HEIGHT + 40;
        }
        // After the loop y is one step past the last entry: two entries sit at 200 and 540, y ends
        // at 880 and the content is 940 high.
        scrollListNews.Content.SizeDelta = new Vector2(0, y + 60);
    }
}
