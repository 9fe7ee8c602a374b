using System.Globalization;
using System.Numerics;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>One card of the achievements panel: picture, title, the displayed level's subtitle, progress and the claim button.</summary>
public sealed class AchievementItemDataSource : Image
{
    /// <summary>Height of a card in layout units.</summary>
    public const float HEIGHT = 300;

    /// <summary>Side of the card's picture.</summary>
    public const float PICTURE = 212;

    /// <summary>The progress text of an achievement whose levels are all claimed.</summary>
    public const string FINISHED_TEXT = "Finished";

    public readonly Image imgBackground, imgThumb, progressTrack, progressFill;
    public readonly Text lbTitle, lbSubTitle, lbProgress;
    public readonly Button btnClaim;

    private readonly CancellationTokenSource lifetime = new();
    private Texture2D? thumb;
    private string? thumbFile;

    /// <summary>The bound achievement.</summary>
    public AchievementItem? item { get; private set; }

    /// <summary>The progress bar's value and maximum, as last bound.</summary>
    public float progressValue { get; private set; }

    /// <inheritdoc cref="progressValue"/>
    public float progressMax { get; private set; } = 1;

    public AchievementItemDataSource()
    {
        Name = "achievement card";
        Theme.StyleCard(this);
        Anchor = Anchors.TopStretch;
        Pivot = new Vector2(0.5f, 0);
        SizeDelta = new Vector2(-2 * Theme.PADDING, HEIGHT);
        PreferredHeight = HEIGHT;
        float textLeft = 40 + PICTURE + 40;
        imgBackground = new Image { Anchor = Anchors.Left, Pivot = new Vector2(0, 0.5f), AnchoredPosition = new Vector2(40, 0), Size = new Vector2(PICTURE, PICTURE), Shape = ShapeKind.RoundedRectangle, CornerRadius = 32, Color = Theme.AccentSoft, RaycastTarget = false };
        imgThumb = new Image { Anchor = Anchors.Stretch, SizeDelta = new Vector2(-24, -24), PreserveAspect = true, Color = Color.clear, RaycastTarget = false };
        imgBackground.Children.Add(imgThumb);
        lbTitle = new Text { Anchor = Anchors.TopStretch, Pivot = new Vector2(0, 0), AnchorMin = new Vector2(0, 0), AnchoredPosition = new Vector2(textLeft, 40), SizeDelta = new Vector2(-textLeft - 40, 60), FontSize = Theme.BODY_SIZE + 4, Color = Theme.TextPrimary, Wrap = false, Ellipsis = true };
        lbSubTitle = new Text { Anchor = Anchors.TopStretch, Pivot = new Vector2(0, 0), AnchoredPosition = new Vector2(textLeft, 104), SizeDelta = new Vector2(-textLeft - 40, 50), FontSize = Theme.SMALL_SIZE, Color = Theme.TextSecondary, Wrap = false, Ellipsis = true };
        progressTrack = new Image { Anchor = Anchors.BottomStretch, Pivot = new Vector2(0, 1), AnchoredPosition = new Vector2(textLeft, -64), SizeDelta = new Vector2(-textLeft - 40 - 200, 28), Shape = ShapeKind.RoundedRectangle, CornerRadius = 14, Color = Theme.Divider, RaycastTarget = false };
        progressFill = new Image { Anchor = new Anchors(Vector2.Zero, new Vector2(0, 1)), Pivot = new Vector2(0, 0.5f), SizeDelta = Vector2.Zero, Shape = ShapeKind.RoundedRectangle, CornerRadius = 14, Color = Theme.Accent, RaycastTarget = false };
        progressTrack.Children.Add(progressFill);
        lbProgress = new Text { Anchor = Anchors.BottomRight, Pivot = new Vector2(1, 1), AnchoredPosition = new Vector2(-40, -50), Size = new Vector2(190, 56), FontSize = Theme.SMALL_SIZE, Color = Theme.TextPrimary, Align = HorizontalAlign.Right, Wrap = false };
        btnClaim = Theme.MakeButton("Claim", true, 260);
        btnClaim.Name = "btnClaim";
        btnClaim.Anchor = Anchors.BottomRight;
        btnClaim.Pivot = new Vector2(1, 1);
        btnClaim.AnchoredPosition = new Vector2(-40, -36);
        Children.Add(imgBackground);
        Children.Add(lbTitle);
        Children.Add(lbSubTitle);
        Children.Add(progressTrack);
        Children.Add(lbProgress);
        Children.Add(btnClaim);
    }

    /// <summary>Fills the card from an achievement, by its display level.</summary>
    public void BindAchievement(AchievementItem achievement)
    {
        item = achievement;
        var level = achievement.DisplayLevel();
        if (level == null) return;
        // 1. The bar runs to the level's goal (at least 1, so a goal of -1 or 0 still draws).
        progressMax = Math.Max(1, GlobalData.GoalOf(achievement, level));
        progressValue = Math.Clamp(achievement.Progress, 0, progressMax);
        progressFill.AnchorMax = new Vector2(progressValue / progressMax, 1);
        lbProgress.Value = string.Format(CultureInfo.CurrentCulture, "{0} / {1}", progressValue.ToString("n0", CultureInfo.CurrentCulture), progressMax.ToString("n0", CultureInfo.CurrentCulture));
        // 2. Finished and claimed (then every level is): "Finished" on the bar; a claimable level shows the button instead.
        bool done = level is { Finished: true, Claim: true };
        if (done) lbProgress.Value = FINISHED_TEXT;
        progressTrack.Active = done || !level.Finished;
        lbProgress.Active = progressTrack.Active;
        btnClaim.Active = level is { Finished: true, Claim: false };
        // 3. Colour and texts.
        if (Color.TryParseHtml(achievement.BackgroundColor, out var c)) imgBackground.Color = c;
        lbTitle.Value = achievement.Title ?? "";
        lbSubTitle.Value = level.Title ?? "";
        // 4. Picture, from its file or downloaded once.
        var file = string.Format(CultureInfo.InvariantCulture, level.Finished ? "Achie_Finished_{0}.png" : "Achie_Unfinished_{0}.png", achievement.ItemID);
        if (file != thumbFile) _ = Sequence.Start(ct => AsyncLoadPicture(file, level.Finished ? achievement.FinishedThumbUrl : achievement.UnfinishedThumbUrl, ct), "achievement card picture", lifetime.Token);
    }

    private async Task AsyncLoadPicture(string file, string? url, CancellationToken ct)
    {
        thumbFile = file;
        await Frames.Next(ct);
        var t = await CachedPicture.Load(file, url, ct);
        if (t == null || IsDestroyed || thumbFile != file)
        {
            t?.Destroy();
            return;
        }
        thumb?.Destroy();
        thumb = t;
        imgThumb.Texture = t;
        imgThumb.Color = Color.white;
    }

    /// <summary>Releases the card's picture (the menu does this before it leaves for the coloring screen).</summary>
    public void ReleasePicture()
    {
        imgThumb.Texture = null;
        imgThumb.Color = Color.clear;
        thumb?.Destroy();
        thumb = null;
        thumbFile = null;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        lifetime.Cancel();
        ReleasePicture();
    }
}
