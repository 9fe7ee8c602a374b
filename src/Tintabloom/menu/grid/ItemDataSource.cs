using Tintabloom.Data;
using Tintabloom.Engine.Tweening;
using Tintabloom.Engine.UI;

namespace Tintabloom.Menu;

/// <summary>
/// A cell of the picture grid: its record and index and the parts a template gave it (any may be missing).
/// The cell is its own tap target.
/// </summary>
public sealed class ItemDataSource : Button
{
    /// <summary>Index of the position the cell shows.</summary>
    public int itemIndex;

    /// <summary>The record shown.</summary>
    public GameData gameData = null!;

    /// <summary>The thumbnail.</summary>
    public Image? imgThumb;

    /// <summary>Badge of the video-reward kinds.</summary>
    public Node? imgVideo;

    /// <summary>Badge of a new picture.</summary>
    public Node? imgNew;

    /// <summary>Day number, month title or pack title.</summary>
    public Text? text;

    /// <summary>Pack subtitle.</summary>
    public Text? lbSubTitle;

    /// <summary>Box around the day number.</summary>
    public Node? rectDay;

    /// <summary>Finished mark.</summary>
    public Node? imgFinished;

    /// <summary>Pack banner.</summary>
    public Image? imgBanner;

    /// <summary>Placeholder drawn over the thumbnail until it arrives.</summary>
    public Image? imgPreview;

    /// <summary>Opacity of the placeholder while it fades.</summary>
    public float imgFadeAlpha = 1f;

    /// <summary>The cell's button (the cell itself).</summary>
    public Button button => this;

    /// <summary>The template kind the cell was made from.</summary>
    public CellKind kind;

    private Node? originalVideo, originalNew, originalDay;
    private Image? originalPreview;
    private Engine.Graphics.Color bannerColor;

    /// <summary>Removes a part: hides and forgets it (the cell keeps it for when it is used again).</summary>
    public static void Remove(ref Node? part)
    {
        if (part != null) part.Active = false;
        part = null;
    }

    /// <summary>Remembers the parts the template made, so that a recycled cell can get them back.</summary>
    public void CaptureParts()
    {
        originalVideo = imgVideo;
        originalNew = imgNew;
        originalDay = rectDay;
        originalPreview = imgPreview;
        bannerColor = imgBanner?.Color ?? default;
    }

    /// <summary>Puts the cell back as the template made it, for another record (its images were released before).</summary>
    public void ResetParts()
    {
        this.KillTweens();
        imgVideo = originalVideo;
        imgNew = originalNew;
        rectDay = originalDay;
        imgPreview = originalPreview;
        foreach (var part in new[] { imgVideo, imgNew, rectDay }) if (part != null) part.Active = true;
        if (imgPreview != null)
        {
            imgPreview.KillTweens();
            imgPreview.Active = true;
            imgPreview.Alpha = 1;
        }
        imgFadeAlpha = 1;
        if (imgFinished != null) imgFinished.Active = false;
        if (imgThumb != null)
        {
            imgThumb.Texture = null;
            imgThumb.Color = Engine.Graphics.Color.clear;
        }
        if (imgBanner != null)
        {
            imgBanner.Texture = null;
            imgBanner.Color = bannerColor;
        }
        if (text != null) text.Value = "";
        if (lbSubTitle != null) lbSubTitle.Value = "";
        LocalScale = System.Numerics.Vector2.One;
    }

    /// <summary>Fades the placeholder out over 0.3 s (real time), then hides and forgets it so later loads do not fade again.</summary>
    public void FadeOutPreview()
    {
        if (imgPreview is not { IsDestroyed: false } preview) return;
        imgPreview = null;
        float from = imgFadeAlpha;
        preview.Tween().Value(from, 0, 0.3f, a =>
        {
            imgFadeAlpha = a;
            preview.Alpha = a;
        }).Ease(Engine.Tweening.Ease.InOutQuad).OnComplete(() => preview.Active = false);
    }
}
