using System.Numerics;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>
/// The achievements panel of the menu: a full-screen page that slides in from the right with one card per
/// achievement, and the claim of a finished level's reward into the bonus list.
/// </summary>
public sealed class AchievementsPanel : Node
{
    /// <summary>Seconds of the slide in and out.</summary>
    public const float SLIDE_SECONDS = 0.1f;

    /// <summary>Gap between cards and around them.</summary>
    public const float GAP = 32;

    /// <summary>Height of the header.</summary>
    public const float HEADER = 200;

    /// <summary>The narrowest a card gets before the panel uses fewer columns.</summary>
    public const float MIN_CARD_WIDTH = 1000;

    /// <summary>The toast of a claim that found nothing to claim or a reward without pictures.</summary>
    public const string ERROR_CLAIM = "Oops... There is error!";

    /// <summary>The toast of a claim whose reward did not download.</summary>
    public const string ERROR_CLAIM_NETWORK = "Oops... Network error!";

    /// <summary>The toast of a claim that added its pictures.</summary>
    public const string CLAIM_SUCCESS = "Congratulation... You've got bonus!\nPlease check your bonus tab";

    public readonly ScrollRect scroll;
    public readonly Button btnBack;
    public readonly List<AchievementItemDataSource> cards = new();

    private readonly PanelMover mover;
    private readonly CancellationTokenSource lifetime = new();
    private int moveVersion;
    private float laidOutWidth = -1;

    /// <summary>True while a claim runs; presses of any claim button are ignored until it ends.</summary>
    public bool claimRunning { get; private set; }

    /// <summary>Raised after a claim added pictures to the bonus list.</summary>
    public event Action? BonusClaimed;

    /// <summary>True once opened and until closed.</summary>
    public bool IsShown { get; private set; }

    public AchievementsPanel()
    {
        Name = "achievements panel";
        Anchor = Anchors.Stretch;
        SizeDelta = Vector2.Zero;
        Active = false;
        mover = new PanelMover(this);
        Children.Add(new Image { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.Surface });
        var header = new Image { Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, HEADER), Color = Theme.Background, ShadowColor = Theme.Shadow, ShadowBlur = 24 };
        btnBack = new Button { Name = "btnBack", Anchor = Anchors.Left, Pivot = new Vector2(0, 0.5f), AnchoredPosition = new Vector2(24, 10), Size = new Vector2(120, 120), Color = Color.clear };
        btnBack.Children.Add(new Icon { IconName = "arrow_back", FontSize = 64, Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.TextPrimary });
        btnBack.Clicked += OnButtonBackAchievementClicked;
        NormalButtonController.Attach(btnBack);
        header.Children.Add(new Text { Anchor = Anchors.Stretch, SizeDelta = new Vector2(-320, 0), AnchoredPosition = new Vector2(0, 10), Value = "Achievements", FontSize = Theme.TITLE_SIZE, Color = Theme.TextPrimary, Align = HorizontalAlign.Center, Wrap = false });
        header.Children.Add(btnBack);
        scroll = new ScrollRect { Anchor = Anchors.Stretch, Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, -HEADER), AnchoredPosition = Vector2.Zero, ClipChildren = true };
        Children.Add(scroll);
        Children.Add(header);
    }

    /// <summary>
    /// Opens the panel: it takes the screen's size and slides in from the right; the cards are made on the first
    /// opening. With an achievement (the alert's), the list shows that achievement's card.
    /// </summary>
    public void OnButtonAchievementClicked(AchievementItem? at = null)
    {
        if (!Active) mover.Place(new Vector2(HiddenX(), 0));
        Active = true;
        IsShown = true;
        int version = ++moveVersion;
        _ = Sequence.Start(async ct =>
        {
            await Frames.Next(ct);
            await Frames.Next(ct);
            if (version != moveVersion) return;
            EnsureCards();
            if (at != null) ScrollToCard(at);
            mover.MoveTo(Vector2.Zero, SLIDE_SECONDS);
        }, nameof(OnButtonAchievementClicked), lifetime.Token);
    }

    /// <summary>Closes the panel: it slides out to the right and is deactivated.</summary>
    public void OnButtonBackAchievementClicked()
    {
        if (!IsShown) return;
        IsShown = false;
        int version = ++moveVersion;
        _ = Sequence.Start(async ct =>
        {
            await Frames.Next(ct);
            if (version != moveVersion) return;
            mover.MoveTo(new Vector2(HiddenX(), 0), SLIDE_SECONDS, () => { if (version == moveVersion) Active = false; });
        }, nameof(OnButtonBackAchievementClicked), lifetime.Token);
    }

    private float HiddenX() => Math.Max(Rect.Width, Parent?.Rect.Width ?? 0) + 10;

    /// <summary>One card per achievement, in list order, made once; later openings keep them.</summary>
    public void EnsureCards()
    {
        var list = GlobalData.achievementDataList.achievements;
        if (cards.Count >= list.Count) return;
        foreach (var c in cards) c.Destroy();
        cards.Clear();
        foreach (var achievement in list)
        {
            var card = new AchievementItemDataSource();
            card.BindAchievement(achievement);
            card.btnClaim.Clicked += () => OnButtonClaimClicked(card);
            scroll.Content.Children.Add(card);
            cards.Add(card);
        }
        laidOutWidth = -1;
        LayoutCards();
    }

    /// <summary>Columns of cards for a panel width: one in a portrait window, more side by side in a wide one.</summary>
    public static int ColumnsFor(float width) => Math.Clamp((int)((width - GAP) / (MIN_CARD_WIDTH + GAP)), 1, 3);

    // Cards keep a readable width: a wide window gets columns instead of stretched cards.
    private void LayoutCards()
    {
        float width = scroll.Rect.Width;
        if (width <= 0 || Math.Abs(width - laidOutWidth) < 0.5f) return;
        laidOutWidth = width;
        int columns = ColumnsFor(width);
        float margin = Theme.PADDING, cardWidth = (width - (columns + 1) * margin) / columns;
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            card.Anchor = Anchors.TopLeft;
            card.Pivot = Vector2.Zero;
            card.Size = new Vector2(cardWidth, AchievementItemDataSource.HEIGHT);
            card.AnchoredPosition = new Vector2(margin + (i % columns) * (cardWidth + margin), GAP + i / columns * (AchievementItemDataSource.HEIGHT + GAP));
        }
        int rows = (cards.Count + columns - 1) / columns;
        scroll.Content.SizeDelta = new Vector2(0, GAP + rows * (AchievementItemDataSource.HEIGHT + GAP) + 120);
    }

    /// <summary>Scrolls the list so that an achievement's card is at the top, or as near as the list's end allows.</summary>
    public void ScrollToCard(AchievementItem item)
    {
        int i = cards.FindIndex(c => c.item == item);
        if (i < 0) return;
        LayoutNow();
        laidOutWidth = -1;
        LayoutCards();
        float max = Math.Max(0, scroll.Content.SizeDelta.Y - scroll.Rect.Height);
        scroll.StopMovement();
        scroll.Content.AnchoredPosition = new Vector2(scroll.Content.AnchoredPosition.X, -Math.Clamp(cards[i].AnchoredPosition.Y - GAP, 0, max));
    }

    /// <summary>Claims the card's first finished, unclaimed level; ignored while another claim runs.</summary>
    public void OnButtonClaimClicked(AchievementItemDataSource card)
    {
        if (claimRunning || card.item == null) return;
        claimRunning = true;
        DialogManager.ShowProgressDialog();
        _ = Sequence.Start(async ct =>
        {
            try
            {
                string message;
                try
                {
                    message = await AsyncClaim(card.item, ct);
                }
                finally
                {
                    // Whatever happened, the progress dialog never stays up over a claim that ended.
                    DialogManager.CloseProgressDialog();
                }
                if (!card.IsDestroyed) card.BindAchievement(card.item);
                await Frames.Seconds(0.5, ct);
                DialogManager.ShowToast(message, 2f);
            }
            finally
            {
                claimRunning = false;
            }
        }, nameof(OnButtonClaimClicked), lifetime.Token);
    }

    // The claim itself; returns the toast that tells how it went.
    private async Task<string> AsyncClaim(AchievementItem item, CancellationToken ct)
    {
        // 1. The level to claim.
        await Frames.Next(ct);
        var level = item.FirstClaimable();
        if (level == null) return ERROR_CLAIM;
        // 2. The reward's pictures; the claimed flag and the bonus list are saved together, before any wait.
        var r = await ContentRequest.GetText(level.RewardUrl, ct);
        if (!r.isSuccess || !CatalogueDocument.TryParse<GameDataList>(r.text, out var reward))
        {
            Log.Warn($"achievements: the reward of {item.ItemID}/{level.LevelID} did not load ({r.error ?? "not a picture list"})");
            return ERROR_CLAIM_NETWORK;
        }
        if (GlobalData.AddBonusPictures(reward.dataList) == 0)
        {
            Log.Warn($"achievements: the reward of {item.ItemID}/{level.LevelID} holds no pictures; it stays claimable");
            return ERROR_CLAIM;
        }
        level.Claim = true;
        GlobalData.SaveLocalAchievement();
        BonusClaimed?.Invoke();
        return CLAIM_SUCCESS;
    }

    /// <summary>Releases the cards' pictures (before the menu leaves for the coloring screen).</summary>
    public void ReleasePictures()
    {
        foreach (var c in cards) c.ReleasePicture();
    }

    /// <summary>True while the slide runs.</summary>
    public bool IsMoving() => mover.IsMoving;

    /// <inheritdoc/>
    protected override void OnUpdate(FrameTime time)
    {
        mover.Step(time.DeltaTime);
        if (cards.Count > 0) LayoutCards();
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => lifetime.Cancel();
}
