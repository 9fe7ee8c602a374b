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

    /// <summary>Opens the panel: it takes the screen's size and slides in from the right; the cards are made on the first opening.</summary>
    public void OnButtonAchievementClicked()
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
        for (int i = 0; i < list.Count; i++)
        {
            var card = new AchievementItemDataSource { AnchoredPosition = new Vector2(0, GAP + i * (AchievementItemDataSource.HEIGHT + GAP)) };
            card.BindAchievement(list[i]);
            card.btnClaim.Clicked += () => OnButtonClaimClicked(card);
            scroll.Content.Children.Add(card);
            cards.Add(card);
        }
        scroll.Content.SizeDelta = new Vector2(0, GAP + list.Count * (AchievementItemDataSource.HEIGHT + GAP) + 120);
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
                await AsyncClaim(card, ct);
            }
            finally
            {
                claimRunning = false;
            }
        }, nameof(OnButtonClaimClicked), lifetime.Token);
    }

    private async Task AsyncClaim(AchievementItemDataSource card, CancellationToken ct)
    {
        // 1. The level to claim.
        await Frames.Next(ct);
        var item = card.item!;
        var level = item.FirstClaimable();
        string message;
        if (level == null) message = ERROR_CLAIM;
        else
        {
            // 2. The reward's pictures; the claimed flag and the bonus list are saved together, before any wait.
            var r = await ContentRequest.GetText(level.RewardUrl, ct);
            if (!r.isSuccess || !CatalogueDocument.TryParse<GameDataList>(r.text, out var reward))
            {
                Log.Warn($"achievements: the reward of {item.ItemID}/{level.LevelID} did not load ({r.error ?? "not a picture list"})");
                message = ERROR_CLAIM_NETWORK;
            }
            else if (GlobalData.AddBonusPictures(reward.dataList) == 0)
            {
                Log.Warn($"achievements: the reward of {item.ItemID}/{level.LevelID} holds no pictures; it stays claimable");
                message = ERROR_CLAIM;
            }
            else
            {
                level.Claim = true;
                GlobalData.SaveLocalAchievement();
                message = CLAIM_SUCCESS;
                BonusClaimed?.Invoke();
            }
        }
        // 3. The outcome.
        DialogManager.CloseProgressDialog();
        if (!card.IsDestroyed) card.BindAchievement(item);
        await Frames.Seconds(0.5, ct);
        DialogManager.ShowToast(message, 2f);
    }

    /// <summary>Releases the cards' pictures (before the menu leaves for the coloring screen).</summary>
    public void ReleasePictures()
    {
        foreach (var c in cards) c.ReleasePicture();
    }

    /// <summary>True while the slide runs.</summary>
    public bool IsMoving() => mover.IsMoving;

    /// <inheritdoc/>
    protected override void OnUpdate(FrameTime time) => mover.Step(time.DeltaTime);

    /// <inheritdoc/>
    protected override void OnDestroy() => lifetime.Cancel();
}
