using System.Numerics;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Engine.Tweening;
using Tintabloom.Engine.UI;

namespace Tintabloom.Coloring;

/// <summary>
/// The palette list: a sideways scroll view of round buttons. While it holds many buttons, only those near
/// the visible band stay active; removing a button closes the gap.
/// </summary>
public sealed class ListColorController : ScrollRect
{
    /// <summary>Space between buttons.</summary>
    public const float SPACING = 18;

    /// <summary>Space before the first and after the last button.</summary>
    public const float EDGE = 36;

    /// <summary>From this many buttons on, buttons far outside the view are switched off.</summary>
    public const int MIN_ITEMS_FOR_CULLING = 7;

    private readonly HorizontalLayout row;
    private bool listening;

    /// <summary>The buttons in list order.</summary>
    public readonly List<UINumberController> items = new();

    /// <summary>Half-width of the band in which buttons stay active.</summary>
    public float _disableMarginX;

    /// <summary>True while the list is being rebuilt; scroll changes are ignored then.</summary>
    public bool suspendLayout;

    /// <summary>Builds an empty sideways list.</summary>
    public ListColorController()
    {
        Horizontal = true;
        Vertical = false;
        Content.Anchor = new Anchors(new Vector2(0, 0), new Vector2(0, 1));
        Content.Pivot = new Vector2(0, 0.5f);
        Content.SizeDelta = Vector2.Zero;
        row = new HorizontalLayout { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Spacing = SPACING, Padding = new Padding(EDGE, 0, EDGE, 0), AlignY = VerticalAlign.Middle };
        Content.Children.Add(row);
        ValueChanged += _ => OnScrollChanged();
    }

    /// <summary>The first button, or null.</summary>
    public UINumberController? FirstItem => row.Children.OfType<UINumberController>().FirstOrDefault(b => !b.IsDestroyed);

    /// <summary>Whether the row places the buttons (on while rebuilding, off while scrolling many).</summary>
    public bool LayoutEnabled => row.Enabled;

    /// <summary>Appends a button at the end of the row.</summary>
    public void AddItem(UINumberController button)
    {
        row.Children.Add(button);
        FitContent();
    }

    /// <summary>Puts a button back at a place in the row (an undone colour) and lays the row out again.</summary>
    public void InsertItem(UINumberController button, int at)
    {
        suspendLayout = true;
        int rowAt = 0, seen = 0;
        foreach (var c in row.Children)
        {
            if (seen == at) break;
            rowAt++;
            if (c is UINumberController && !c.IsDestroyed) seen++;
        }
        row.Children.Insert(Math.Min(rowAt, row.Children.Count), button);
        items.Insert(Math.Clamp(at, 0, items.Count), button);
        FitContent();
        if (GameHostAvailable) Sequence.Start(AsyncRefreshContent, nameof(InsertItem), LifetimeToken);
        else
        {
            SetLayout(true);
            suspendLayout = false;
        }
    }

    /// <summary>Takes the buttons into the list and, a frame later, freezes their positions and starts culling.</summary>
    public void Init()
    {
        items.Clear();
        float itemWidth = row.Children.Count == 0 ? 0 : UINumberController.BUTTON_SIZE;
        _disableMarginX = itemWidth + Rect.Width / 2;
        items.AddRange(row.Children.OfType<UINumberController>());
        SetLayout(true);
        if (GameHostAvailable) Sequence.Start(AsyncFreeze, nameof(Init), LifetimeToken);
    }

    /// <summary>Removes a completed colour's button and closes the gap.</summary>
    public void DestroyItem(UINumberController button)
    {
        suspendLayout = true;
        int at = items.IndexOf(button);
        if (at < 0)
        {
            suspendLayout = false;
            button.Destroy();
            FitContent();
            return;
        }
        items.RemoveAt(at);
        button.Destroy();
        if (GameHostAvailable) Sequence.Start(AsyncRefreshContent, nameof(DestroyItem), LifetimeToken);
        else
        {
            SetLayout(true);
            suspendLayout = false;
        }
    }

    /// <summary>Stops culling and lays the row out again (end of the picture).</summary>
    public void DisableScroll()
    {
        suspendLayout = true;
        SetLayout(true);
        listening = false;
        foreach (var b in items) b.Active = true;
    }

    /// <summary>Forgets every button.</summary>
    public void Clean()
    {
        items.Clear();
        DisableScroll();
        row.Children.Clear();
        FitContent();
    }

    /// <summary>Scrolls so that the button is in view.</summary>
    public void ScrollIntoView(UINumberController button)
    {
        if (button.IsDestroyed || Rect.Width <= 0) return;
        float x = button.AnchoredPosition.X + Content.AnchoredPosition.X;
        float half = UINumberController.BUTTON_SIZE / 2 + EDGE;
        var p = Content.AnchoredPosition;
        if (x - half < 0) p.X -= x - half;
        else if (x + half > Rect.Width) p.X -= x + half - Rect.Width;
        else return;
        float min = Math.Min(0, Rect.Width - Content.SizeDelta.X);
        p.X = Math.Clamp(p.X, min, 0);
        StopMovement();
        Content.AnchoredPosition = p;
        OnScrollChanged();
    }

    /// <summary>Scrolls so that the button is in view, gliding there over <paramref name="seconds"/>; false when it
    /// was in view already.</summary>
    public bool GlideIntoView(UINumberController button, float seconds)
    {
        if (button.IsDestroyed || Rect.Width <= 0) return false;
        var from = Content.AnchoredPosition;
        ScrollIntoView(button);
        var to = Content.AnchoredPosition;
        if (to == from || seconds <= 0) return to != from;
        Content.AnchoredPosition = from;
        this.KillTweens();
        this.Value(0, 1, seconds, k =>
        {
            Content.AnchoredPosition = Vector2.Lerp(from, to, k);
            OnScrollChanged();
        }).Ease(Ease.OutCubic);
        return true;
    }

    private async Task AsyncFreeze(CancellationToken ct)
    {
        await Frames.Next(ct);
        if (items.Count >= MIN_ITEMS_FOR_CULLING)
        {
            SetLayout(false);
            listening = true;
            OnScrollChanged();
        }
    }

    private async Task AsyncRefreshContent(CancellationToken ct)
    {
        await Frames.Seconds(0.1, ct);
        foreach (var b in items) b.Active = true;
        SetLayout(true);
        await Frames.Next(ct);
        if (items.Count < MIN_ITEMS_FOR_CULLING) listening = false;
        else
        {
            SetLayout(false);
            listening = true;
        }
        suspendLayout = false;
        OnScrollChanged();
    }

    private void OnScrollChanged()
    {
        if (suspendLayout || !listening) return;
        foreach (var b in items)
        {
            float x = b.AnchoredPosition.X + Content.AnchoredPosition.X - Rect.Width / 2;
            b.Active = x >= -_disableMarginX && x <= _disableMarginX;
        }
    }

    private void SetLayout(bool on)
    {
        row.Enabled = on;
        FitContent();
    }

    private float rowWidth;

    private void FitContent()
    {
        int n = row.Children.Count(c => !c.IsDestroyed);
        rowWidth = n == 0 ? 0 : n * UINumberController.BUTTON_SIZE + (n - 1) * SPACING;
        float width = rowWidth + EDGE * 2;
        if (row.Enabled || width > Content.SizeDelta.X) Content.SizeDelta = new Vector2(Math.Max(width, Rect.Width), 0);
    }

    private float laidOutWidth = -1;

    /// <summary>A row narrower than the view is centred in it; a view that changed width lays the row out again.</summary>
    protected override void OnLayout()
    {
        base.OnLayout();
        if (Rect.Width != laidOutWidth) OnWidthChanged();
        if (!row.Enabled) return;
        float pad = Math.Max(EDGE, (Rect.Width - rowWidth) / 2);
        row.Padding = new Padding(pad, 0, pad, 0);
        float width = Math.Max(rowWidth + pad * 2, Rect.Width);
        if (Content.SizeDelta.X != width) Content.SizeDelta = new Vector2(width, 0);
    }

    // The window changed shape: the active band follows the new width, and a frozen row is placed (and centred)
    // again for one frame before it freezes anew.
    private void OnWidthChanged()
    {
        laidOutWidth = Rect.Width;
        if (items.Count == 0) return;
        _disableMarginX = UINumberController.BUTTON_SIZE + Rect.Width / 2;
        if (suspendLayout) return;
        if (!row.Enabled && GameHostAvailable)
        {
            foreach (var b in items) b.Active = true;
            listening = false;
            SetLayout(true);
            Sequence.Start(AsyncFreeze, nameof(OnWidthChanged), LifetimeToken);
        }
        else OnScrollChanged();
    }

    private static bool GameHostAvailable => Engine.Hosting.GameHost.CurrentOrNull != null;

    private CancellationToken LifetimeToken => Engine.Core.Screens.Current?.Lifetime ?? CancellationToken.None;
}
