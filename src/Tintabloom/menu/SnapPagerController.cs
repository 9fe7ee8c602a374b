using System.Numerics;
using Tintabloom.Data;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>
/// The banner pager: large cards on an endless ring that follow a sideways drag, snap to the next, previous
/// or same card when it ends, and advance by themselves after an idle while; one dot per card. A snap moves
/// the strip in a fixed number of equal steps, one a frame (at least one, at most <see cref="MAX_SNAP_FRAMES"/>).
/// </summary>
public sealed partial class SnapPagerController : Node, IMenuPager
{
    /// <summary>Card width and the gap between cards; cards stand <see cref="CARD_STEP"/> apart.</summary>
    public const float CARD_WIDTH = 780, CARD_SPACING = 75, CARD_STEP = CARD_WIDTH + CARD_SPACING;

    /// <summary>A released drag beyond this changes the card.</summary>
    public const float MAX_MOVE_DISTANCE = 390;

    /// <summary>A drag beyond this changes the card at once.</summary>
    public const float MAX_DRAG_DISTANCE = 705;

    /// <summary>The most frames a snap takes, whatever the frame time was when it was measured.</summary>
    public const int MAX_SNAP_FRAMES = 30;

    /// <summary>Height of the pager: the cards and the row of dots under them.</summary>
    public const float HEIGHT = UIPageItem.HEIGHT + 70;

    /// <summary>The strip that holds the cards; its x is −<see cref="centerX"/> when a card is centred.</summary>
    public readonly Node m_Content;

    /// <summary>The row of dots.</summary>
    public readonly Node m_Indicator;

    /// <summary>Dot colours of the centred card and the others.</summary>
    public Color activeColor = Theme.Accent, inActiveColor = Theme.SwitchOff;

    /// <summary>Length of a snap in seconds.</summary>
    public float centerDuration = 0.1f;

    /// <summary>Idle seconds before the pager advances by itself.</summary>
    public float timeDelayAfterCenter = 4f;

    /// <summary>The cards in feed order.</summary>
    public readonly List<UIPageItem> pageItems = new();

    /// <summary>The dots, in the cards' order.</summary>
    public readonly List<Image> pageIndicators = new();

    /// <summary>Index of the centred card.</summary>
    public int centerIndex;

    /// <summary>Strip coordinate of the centred card.</summary>
    public float centerX;

    /// <summary>Steps of a snap, fixed on the first frame (0 until then).</summary>
    public int frameCount;

    /// <summary>A drag is in progress; a snap or recentre is running; the automatic advance is suspended.</summary>
    public bool m_Dragging, m_CenterProgress, suspendLayout;

    /// <summary>Idle seconds counted towards the automatic advance.</summary>
    public float progressUpdate;

    /// <summary>The pointer's last horizontal position in the pager's coordinates.</summary>
    public float m_PointerStartLocalCursor;

    /// <summary>While this says so (a panel over the menu is up), the idle time is held at 0.</summary>
    public Func<bool>? holdWhile;

    /// <summary>A link card was pressed: the page to open.</summary>
    public event Action<PageItem>? LinkOpened;

    /// <summary>A picture card was pressed: its record (already the picked picture) and whether a work on it exists.</summary>
    public event Action<GameData, bool>? PictureOpened;

    private float snapStep, snapTarget;
    private int snapStepsLeft, snapNewIndex;
    private float snapNewX;

    /// <summary>Builds an empty pager that stretches across its parent's width.</summary>
    public SnapPagerController()
    {
        Name = "pager";
        Anchor = Anchors.TopStretch;
        Pivot = new Vector2(0.5f, 0);
        SizeDelta = new Vector2(0, HEIGHT);
        ClipChildren = true;
        RaycastTarget = true;
        // The strip has no size of its own: a sized node outside the clip would be culled with its cards.
        m_Content = new Node { Name = "pager strip", Anchor = Anchors.Top, SizeDelta = Vector2.Zero, AnchoredPosition = new Vector2(0, 16 + UIPageItem.HEIGHT / 2) };
        m_Indicator = new Node { Name = "pager dots", Anchor = Anchors.Bottom, Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(CARD_WIDTH, 30), AnchoredPosition = new Vector2(0, -10) };
        Children.Add(m_Content);
        Children.Add(m_Indicator);
    }

    /// <summary>True when the pager has its strip (always, once built).</summary>
    public bool IsActive() => !m_Content.IsDestroyed;

    /// <summary>Position of the strip.</summary>
    public float StripX => m_Content.AnchoredPosition.X;

    /// <summary>Creates the cards and dots for the pages, the first one centred, the last ones to its left.</summary>
    public void PreparePages(List<PageItem> pages)
    {
        if (pages.Count == 0) return;
        centerX = 0;
        centerIndex = 0;
        m_CenterProgress = false;
        m_Dragging = false;
        SetStrip(0);
        for (int i = 0; i < pages.Count; i++)
        {
            var card = new UIPageItem { pageItem = pages[i], itemIndex = i, Anchor = Anchors.Center };
            card.Clicked += () => OnCardClicked(card);
            card.AnchoredPosition = new Vector2(CARD_STEP * i, 0);
            m_Content.Children.Add(card);
            pageItems.Add(card);
            card.UpdateCard();
            var dot = new Image { Name = "dot", Shape = ShapeKind.Circle, SizeDelta = new Vector2(18, 18), Anchor = Anchors.Center, RaycastTarget = false, Color = i == 0 ? activeColor : inActiveColor };
            m_Indicator.Children.Add(dot);
            pageIndicators.Add(dot);
        }
        LayoutDots();
        // A single card stays centred: there is no ring to close. The last cards go to the left, half of the ring
        // on each side, so a wide window shows cards on both sides and no empty end.
        for (int k = 1; k <= LeftCount; k++) PlaceCard(pageItems.Count - k, -k * CARD_STEP);
    }

    /// <summary>Cards kept left of the centred one: half the others (the last card alone with two).</summary>
    private int LeftCount => pageItems.Count == 2 ? 1 : (pageItems.Count - 1) / 2;

    /// <summary>Cards kept right of the centred one.</summary>
    private int RightCount => Math.Max(0, pageItems.Count - 1 - LeftCount);

    /// <summary>Replaces the cards with those of the pages; false when there is none to show.</summary>
    public bool PreparePages(PageItemDataList? pages)
    {
        Clean();
        if (pages == null || pages.pages.Count == 0) return false;
        PreparePages(pages.pages);
        return true;
    }

    /// <summary>Stops the automatic advance (while the grid scrolls or a pack is open).</summary>
    public void SuspendLayout() => suspendLayout = true;

    /// <summary>Resumes the automatic advance with the idle time started again.</summary>
    public void ResumeLayout()
    {
        if (!suspendLayout) return;
        suspendLayout = false;
        progressUpdate = 0;
    }

    /// <summary>The grid is scrolling: the idle time starts again, so that no card changes under a moving list.</summary>
    public void HoldIdle() => progressUpdate = 0;

    /// <summary>Destroys every card (and its picture) and every dot.</summary>
    public void Clean()
    {
        SuspendLayout();
        foreach (var card in pageItems) card.Destroy();
        foreach (var dot in pageIndicators) dot.Destroy();
        pageItems.Clear();
        pageIndicators.Clear();
        m_CenterProgress = false;
        m_Dragging = false;
        ResumeLayout();
    }

    /// <summary>Shows the local thumbnail again on the first card of that picture.</summary>
    public void SearchUpdateUI(int itemID) => pageItems.FirstOrDefault(c => c.pageItem?.ItemID == itemID)?.ReloadFromFile();

    /// <summary>Index taken around the ring: never negative, always below the card count.</summary>
    public int Wrap(int index) => pageItems.Count == 0 ? 0 : ((index % pageItems.Count) + pageItems.Count) % pageItems.Count;

    /// <summary>The card at the centre of the ring.</summary>
    public UIPageItem? CenterCard => pageItems.Count == 0 ? null : pageItems[Wrap(centerIndex)];

    private void PlaceCard(int index, float x) => pageItems[Wrap(index)].AnchoredPosition = new Vector2(x, 0);

    private float CardX(int index) => pageItems[Wrap(index)].AnchoredPosition.X;

    private void SetStrip(float x) => m_Content.AnchoredPosition = new Vector2(x, m_Content.AnchoredPosition.Y);

    private void LayoutDots()
    {
        const float gap = 34;
        float left = -(pageIndicators.Count - 1) * gap / 2;
        for (int i = 0; i < pageIndicators.Count; i++) pageIndicators[i].AnchoredPosition = new Vector2(left + i * gap, 0);
    }
}
