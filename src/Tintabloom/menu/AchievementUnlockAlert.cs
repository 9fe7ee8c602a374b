using System.Globalization;
using System.Numerics;
using Tintabloom.Data;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>
/// The banner that slides down from the top edge when an achievement level waits to be claimed, hides itself
/// after a few seconds and opens the achievements panel when it is tapped.
/// </summary>
public sealed class AchievementUnlockAlert : Button
{
    /// <summary>Height of the banner.</summary>
    public const float HEIGHT = 230;

    /// <summary>Distance beyond its own height that the banner travels, and its gap to the top edge when shown.</summary>
    public const float TRAVEL_EXTRA = 80, TOP_GAP = 40;

    /// <summary>Seconds of the slide down and up.</summary>
    public const float SLIDE_SECONDS = 0.5f;

    /// <summary>The caption above the level's title.</summary>
    public const string CAPTION = "Achievement unlocked";

    public readonly Image imgThumb;
    public readonly Text lbTitle;

    /// <summary>Seconds the banner stays; 5 unless the menu sets another value.</summary>
    public float alertShowDuration = 5;

    /// <summary>Whether the banner still hides by itself; a tap clears it.</summary>
    public bool autoHideAlert = true;

    /// <summary>Top safe-area padding in layout units.</summary>
    public float topPaddingSafeArea;

    /// <summary>Called when the banner is tapped with the achievement it showed (the menu opens its achievements panel there).</summary>
    public Action<AchievementItem?>? openPanel;

    private readonly PanelMover mover;
    private readonly CancellationTokenSource lifetime = new();
    private Texture2D? thumb;
    private int showVersion;

    /// <summary>The achievement and level the banner shows, while it shows.</summary>
    public (AchievementItem item, AchievementLevel level)? shown { get; private set; }

    public AchievementUnlockAlert()
    {
        Name = "achievement alert";
        Theme.StyleCard(this);
        Anchor = Anchors.Top;
        Pivot = new Vector2(0.5f, 1);
        Size = new Vector2(960, HEIGHT);
        PressedScale = 0.98f;
        Active = false;
        mover = new PanelMover(this);
        var tile = new Image { Anchor = Anchors.Left, Pivot = new Vector2(0, 0.5f), AnchoredPosition = new Vector2(36, 0), Size = new Vector2(158, 158), Shape = ShapeKind.RoundedRectangle, CornerRadius = 32, Color = Theme.AccentSoft, RaycastTarget = false };
        imgThumb = new Image { Anchor = Anchors.Stretch, SizeDelta = new Vector2(-20, -20), PreserveAspect = true, Color = Color.clear, RaycastTarget = false };
        tile.Children.Add(imgThumb);
        Children.Add(tile);
        Children.Add(new Icon { IconName = "emoji_events", FontSize = 44, Color = Theme.Accent, Anchor = Anchors.TopLeft, Pivot = new Vector2(0, 0.5f), AnchoredPosition = new Vector2(230, 72), Size = new Vector2(52, 52), RaycastTarget = false });
        Children.Add(new Text { Value = CAPTION, Anchor = Anchors.TopStretch, Pivot = new Vector2(0, 0.5f), AnchoredPosition = new Vector2(292, 72), SizeDelta = new Vector2(-292 - 96, 60), FontSize = Theme.SMALL_SIZE, Color = Theme.Accent, Wrap = false, RaycastTarget = false });
        lbTitle = new Text { Anchor = Anchors.TopStretch, Pivot = new Vector2(0, 0.5f), AnchoredPosition = new Vector2(230, 148), SizeDelta = new Vector2(-230 - 96, 70), FontSize = Theme.BODY_SIZE + 2, Color = Theme.TextPrimary, Wrap = false, Ellipsis = true, RaycastTarget = false };
        Children.Add(lbTitle);
        Children.Add(new Icon { IconName = "chevron_right", FontSize = 64, Color = Theme.TextSecondary, Anchor = Anchors.Right, Pivot = new Vector2(1, 0.5f), AnchoredPosition = new Vector2(-28, 0), Size = new Vector2(64, 64), RaycastTarget = false });
        Clicked += OnAlertAchievementClicked;
    }

    /// <summary>Where the banner rests while shown, and where it rests hidden (its whole height and a margin above).</summary>
    public float ShownY => TOP_GAP + HEIGHT + topPaddingSafeArea;

    /// <inheritdoc cref="ShownY"/>
    public float HiddenY => ShownY - (topPaddingSafeArea + HEIGHT + TRAVEL_EXTRA);

    /// <summary>Shows the banner for a level: picture, title, slide down, wait, slide up unless tapped.</summary>
    public void ShowAlertAchievementUnlocked(AchievementItem item, AchievementLevel level)
    {
        int version = ++showVersion;
        shown = (item, level);
        // 1. Active, starting from its hidden place unless it is already out.
        if (!Active) mover.Place(new Vector2(0, HiddenY));
        Active = true;
        // 3. The level's title.
        lbTitle.Value = level.Title ?? item.Title ?? "";
        // 2. The picture, from its file or downloaded once; the banner does not wait for it.
        var file = string.Format(CultureInfo.InvariantCulture, "Achie_Finished_{0}.png", item.ItemID);
        _ = Sequence.Start(async ct =>
        {
            var t = await CachedPicture.Load(file, item.FinishedThumbUrl, ct);
            if (t != null && version == showVersion) SetPicture(t);
            else t?.Destroy();
        }, "achievement alert picture", lifetime.Token);
        // 4-6. Down, wait, up.
        mover.MoveTo(new Vector2(0, ShownY), SLIDE_SECONDS);
        _ = Sequence.Start(async ct =>
        {
            await Frames.Seconds(SLIDE_SECONDS + alertShowDuration, ct);
            if (autoHideAlert && version == showVersion) Hide();
        }, nameof(ShowAlertAchievementUnlocked), lifetime.Token);
    }

    private void SetPicture(Texture2D t)
    {
        thumb?.Destroy();
        thumb = t;
        imgThumb.Texture = t;
        imgThumb.Color = Color.white;
    }

    /// <summary>Slides the banner up and deactivates it.</summary>
    public void Hide()
    {
        if (!Active) return;
        int version = ++showVersion;
        shown = null;
        mover.MoveTo(new Vector2(0, HiddenY), SLIDE_SECONDS, () => { if (version == showVersion) Active = false; });
    }

    /// <summary>A tap: the banner stops hiding by itself, slides away, and the achievements panel opens.</summary>
    public void OnAlertAchievementClicked()
    {
        var item = shown?.item;
        autoHideAlert = false;
        Hide();
        openPanel?.Invoke(item);
    }

    /// <summary>Releases the banner's picture (before the menu leaves for the coloring screen).</summary>
    public void ReleasePicture()
    {
        imgThumb.Texture = null;
        imgThumb.Color = Color.clear;
        thumb?.Destroy();
        thumb = null;
    }

    /// <summary>True while the slide runs.</summary>
    public bool IsMoving() => mover.IsMoving;

    /// <inheritdoc/>
    protected override void OnUpdate(FrameTime time)
    {
        // The banner is never wider than the screen.
        float width = Math.Min(960, (Parent?.Rect.Width ?? 960) - 48);
        if (Math.Abs(SizeDelta.X - width) > 0.5f) Size = new Vector2(width, HEIGHT);
        mover.Step(time.DeltaTime);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        lifetime.Cancel();
        ReleasePicture();
    }
}
