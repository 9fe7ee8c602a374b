using System.Numerics;
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Net;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>
/// One banner card: the page's picture on the left, its title, subtitle and action on the right; the whole
/// card is its button. The picture of a picture page is cached as that picture's thumbnail file; a link
/// page's picture is only held in memory, as its id names no picture.
/// </summary>
public sealed class UIPageItem : Button
{
    /// <summary>Card size in canvas units.</summary>
    public const float WIDTH = SnapPagerController.CARD_WIDTH, HEIGHT = 420;

    /// <summary>Card height in a low window, where the top panel gives the pictures more room.</summary>
    public const float COMPACT_HEIGHT = 280;

    /// <summary>Heights of the title (two lines) and subtitle (two lines) boxes; longer texts are cut to fit.</summary>
    public const float TITLE_HEIGHT = 150, SUBTITLE_HEIGHT = 92;

    private readonly CancellationTokenSource lifetime = new();

    /// <summary>Position of the card in the pager's list.</summary>
    public int itemIndex;

    /// <summary>The page shown.</summary>
    public PageItem? pageItem;

    /// <summary>The card's picture.</summary>
    public readonly Image imageThumb;

    /// <summary>Title, subtitle and action label.</summary>
    public readonly Text lbTitle, lbSubTitle, lbAction;

    /// <summary>The card's button (the card itself).</summary>
    public Button btnOpen => this;

    /// <summary>True once a picture load finished (shown or failed).</summary>
    public bool imageSettled;

    /// <summary>Builds an empty card.</summary>
    public UIPageItem()
    {
        Name = "page card";
        Theme.StyleCard(this);
        PressedScale = 0.98f;
        frame = new Image
        {
            Anchor = Anchors.Left,
            Pivot = new Vector2(0, 0.5f),
            Shape = ShapeKind.RoundedRectangle,
            CornerRadius = 24,
            Color = Theme.Surface,
            RaycastTarget = false,
        };
        Children.Add(frame);
        imageThumb = new Image
        {
            Name = "thumb",
            Anchor = Anchors.Left,
            Pivot = new Vector2(0, 0.5f),
            PreserveAspect = true,
            Color = Color.clear,
            RaycastTarget = false,
        };
        Children.Add(imageThumb);
        lbTitle = new Text
        {
            Name = "title",
            Anchor = Anchors.TopLeft,
            Pivot = new Vector2(0, 0),
            Color = Theme.TextPrimary,
            VerticalAlign = VerticalAlign.Top,
            LineSpacing = 0.95f,
            Ellipsis = true,
            RaycastTarget = false,
        };
        lbSubTitle = new Text
        {
            Name = "subtitle",
            Anchor = Anchors.TopLeft,
            Pivot = new Vector2(0, 0),
            FontSize = Theme.SMALL_SIZE,
            Color = Theme.TextSecondary,
            VerticalAlign = VerticalAlign.Top,
            Ellipsis = true,
            RaycastTarget = false,
        };
        pill = new Image
        {
            Name = "action",
            Anchor = Anchors.BottomLeft,
            Pivot = new Vector2(0, 1),
            Shape = ShapeKind.RoundedRectangle,
            Color = Theme.Accent,
            RaycastTarget = false,
        };
        lbAction = new Text
        {
            Anchor = Anchors.Stretch,
            SizeDelta = Vector2.Zero,
            FontSize = Theme.SMALL_SIZE + 2,
            Color = Theme.TextOnAccent,
            Align = HorizontalAlign.Center,
            Wrap = false,
            RaycastTarget = false,
        };
        pill.Children.Add(lbAction);
        Children.Add(lbTitle);
        Children.Add(lbSubTitle);
        Children.Add(pill);
        Arrange(false);
    }

    private readonly Image frame, pill;

    /// <summary>Whether the card has its low-window height.</summary>
    public bool Compact { get; private set; }

    /// <summary>
    /// Lays the card out at its full or its low-window height. The compact card keeps every part: a smaller
    /// picture, a smaller two-line title and a one-line subtitle; the texts are fitted to their boxes again.
    /// </summary>
    public void Arrange(bool compact)
    {
        Compact = compact;
        float height = compact ? COMPACT_HEIGHT : HEIGHT;
        float pad = compact ? 20 : 28, side = height - 2 * pad;
        SizeDelta = new Vector2(WIDTH, height);
        frame.AnchoredPosition = new Vector2(pad, 0);
        frame.SizeDelta = new Vector2(side, side);
        imageThumb.AnchoredPosition = new Vector2(pad + 8, 0);
        imageThumb.SizeDelta = new Vector2(side - 16, side - 16);
        float textLeft = pad + side + 36, textWidth = WIDTH - textLeft - pad;
        lbTitle.FontSize = compact ? 48 : Theme.TITLE_SIZE;
        lbTitle.AnchoredPosition = new Vector2(textLeft, pad + (compact ? 2 : 4));
        lbTitle.SizeDelta = new Vector2(textWidth, compact ? COMPACT_TITLE_HEIGHT : TITLE_HEIGHT);
        lbSubTitle.AnchoredPosition = new Vector2(textLeft, compact ? pad + COMPACT_TITLE_HEIGHT + 4 : pad + 160);
        lbSubTitle.SizeDelta = new Vector2(textWidth, compact ? COMPACT_SUBTITLE_HEIGHT : SUBTITLE_HEIGHT);
        pill.AnchoredPosition = new Vector2(textLeft, compact ? -pad : -pad - 8);
        pill.SizeDelta = new Vector2(Math.Min(textWidth, compact ? 220 : 240), compact ? 72 : 92);
        pill.CornerRadius = pill.SizeDelta.Y / 2;
        FillTexts();
    }

    /// <summary>Heights of the compact card's title (two lines) and subtitle (one line) boxes.</summary>
    public const float COMPACT_TITLE_HEIGHT = 112, COMPACT_SUBTITLE_HEIGHT = 44;

    private void FillTexts()
    {
        if (pageItem == null) return;
        lbTitle.Value = pageItem.Title ?? "";
        lbSubTitle.Value = pageItem.SubTitle ?? "";
        // Texts from the server may be long: wrapped lines beyond their box would run into the action.
        FitHeight(lbTitle);
        FitHeight(lbSubTitle);
        lbAction.Value = pageItem.Action ?? "";
    }

    /// <summary>True when the page's picture is kept in its thumbnail file: picture pages with an id.</summary>
    public static bool CachesOnDisk(PageItem page) => page.ItemKind == PageItem.PAGE_ITEM_KIND_GAME_DATA && page.ItemID > 0;

    /// <summary>Fills the card from its page and starts loading its picture.</summary>
    public void UpdateCard()
    {
        if (pageItem == null) return;
        FillTexts();
        var page = pageItem;
        _ = Sequence.Start(ct => AsyncLoadImage(page, ct), "page card image", lifetime.Token);
    }

    /// <summary>
    /// Cuts a wrapped text word by word, ending it in "…", until its lines fit in its box (the card is not laid
    /// out yet when it is filled, so the box's own size is measured against).
    /// </summary>
    public static void FitHeight(Text text)
    {
        var font = text.Font ?? FontFace.Text;
        float Height(string v) => TextLayout.Build(v, font, text.FontSize, text.SizeDelta.X, 0, text.LineSpacing).Size.Y;
        var value = text.Value;
        while (value.Length > 0 && Height(text.Value) > text.SizeDelta.Y)
        {
            int cut = value.TrimEnd().LastIndexOfAny([' ', '\n']);
            value = (cut > 0 ? value[..cut] : value[..^1]).TrimEnd(' ', ',', '.', ';', ':', '\n');
            text.Value = value + "\u2026";
        }
    }

    /// <summary>Loads the card's picture again: from the thumbnail file when it exists (a work changed it), else from the server.</summary>
    public void ReloadFromFile()
    {
        if (pageItem == null || !CachesOnDisk(pageItem)) return;
        imageSettled = false;
        var page = pageItem;
        _ = Sequence.Start(ct => AsyncLoadImage(page, ct), "page card reload", lifetime.Token);
    }

    private async Task AsyncLoadImage(PageItem page, CancellationToken ct)
    {
        try
        {
            string? cached = CachesOnDisk(page) ? PersistentData.PathOf(GameData.GetThumbUrl(page.ItemID)) : null;
            if (cached != null && LocalFile.KindOf(cached) == FileKind.Regular)
            {
                var fromFile = await Task.Run(() => TryDecodeFile(cached), CancellationToken.None);
                if (fromFile != null)
                {
                    Show(fromFile);
                    return;
                }
            }
            var url = ContentConfig.Resolve(page.ThumbUrl);
            if (url == null) return;
            var r = await WebRequest.GetBytes(url, ct, TimeSpan.FromSeconds(ThumbnailStore.REQUEST_SECONDS), ThumbnailStore.MAX_BYTES);
            if (!r.isSuccess) return;
            var t = await Task.Run(() =>
            {
                var decoded = TryDecode(r.data);
                // Only a picture that decodes is kept, so a bad download is fetched again next time.
                if (decoded != null && cached != null) TryWrite(cached, r.data);
                return decoded;
            }, CancellationToken.None);
            if (t != null) Show(t);
        }
        finally
        {
            imageSettled = true;
        }
    }

    private void Show(Texture2D t)
    {
        if (IsDestroyed)
        {
            t.Destroy();
            return;
        }
        var old = imageThumb.Texture;
        imageThumb.Texture = t;
        imageThumb.Color = Color.white;
        old?.Destroy();
    }

    private static Texture2D? TryDecodeFile(string path)
    {
        try
        {
            return LocalFile.ReadAllBytes(path) is { } bytes ? TryDecode(bytes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // The header is checked before a pixel is decoded: a banner's picture is at most 2048 a side.
    private static Texture2D? TryDecode(byte[] bytes) => ThumbnailStore.Decode(bytes);

    private static void TryWrite(string path, byte[] bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"page picture not cached: {e.Message}");
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        lifetime.Cancel();
        imageThumb.Texture?.Destroy();
        imageThumb.Texture = null;
        base.OnDestroy();
    }
}
