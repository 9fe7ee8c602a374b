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

    /// <summary>Removes a part: hides and forgets it.</summary>
    public static void Remove(ref Node? part)
    {
        part?.Destroy();
        part = null;
    }

    /// <summary>Fades the placeholder out over 0.3 s (real time), then removes it so later loads do not fade again.</summary>
    public void FadeOutPreview()
    {
        if (imgPreview is not { IsDestroyed: false } preview) return;
        imgPreview = null;
        float from = imgFadeAlpha;
        preview.Tween().Value(from, 0, 0.3f, a =>
        {
            imgFadeAlpha = a;
            preview.Alpha = a;
        }).Ease(Engine.Tweening.Ease.InOutQuad).OnComplete(preview.Destroy);
    }
}
