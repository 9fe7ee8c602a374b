using System.Globalization;
using System.Numerics;
using Tintabloom.Coloring.Fill;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Tweening;
using Tintabloom.Engine.UI;
using Tintabloom.Media;
using Tintabloom.Shell;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>The animator state both hint buttons play when pressed.</summary>
    public const string HINT_TOUCH_DOWN = "HintTouchDown";

    // A press pops the button: a quick squeeze, an overshoot and a small wobble back to rest.
    private static void AddHintTouchDown(Button button)
    {
        button.PressedScale = 1f;
        button.Animator.OnState(HINT_TOUCH_DOWN, n => n.Tween()
            .ScaleTo(new Vector2(0.82f), 0.07f).Ease(Ease.OutQuad)
            .Then().ScaleTo(new Vector2(1.12f), 0.12f).Ease(Ease.OutQuad)
            .Then().ScaleTo(Vector2.One, 0.2f).Ease(Ease.OutBack));
    }

    /// <summary>Both count labels show no text (hints and magic are unlimited).</summary>
    public void UpdateHintText() => textHintCount.Value = "";

    /// <summary>Both count labels show no text (hints and magic are unlimited).</summary>
    public void UpdateMagicText() => textMagicCount.Value = "";

    /// <summary>The hint button.</summary>
    public void OnButtonShowHintClicked()
    {
        SoundManager.PlayButtonClicked();
        buttonHint.Animator.Play(HINT_TOUCH_DOWN);
        if (currentSelectedColor == null)
        {
            Toast(GlobalConstant.ErrorColorNotSelected, 2f);
            return;
        }
        totalUseHint++;
        ShowHint();
    }

    /// <summary>Zooms to the first unfinished region of the selected colour, until its number is readable.</summary>
    public UITextRegion? ShowHint()
    {
        var color = currentSelectedColor;
        if (color == null) return null;
        var target = color.uiTextRegions.FirstOrDefault(r => !r.isFinished);
        if (target == null) return null;
        uiZoomImage.ZoomToPosition(target.startPosition, target.targetScale);
        SoundManager.PlayMusicHint();
        return target;
    }

    /// <summary>The magic button.</summary>
    public void OnButtonRealMagicClicked()
    {
        SoundManager.PlayButtonClicked();
        buttonMagic.Animator.Play(HINT_TOUCH_DOWN);
        if (currentSelectedColor == null)
        {
            Toast(GlobalConstant.ErrorColorNotSelected, 2f);
            return;
        }
        ShowMagic(showStopToast: false);
    }

    /// <summary>The second magic entry: no animation, and a toast when a region blocks the fill.</summary>
    public void OnButtonMagicClicked()
    {
        SoundManager.PlayButtonClicked();
        if (currentSelectedColor == null)
        {
            Toast(GlobalConstant.ErrorColorNotSelected, 2f);
            return;
        }
        gameChanged = true;
        ShowMagic(showStopToast: true);
    }

    /// <summary>
    /// Fills every unfinished region of the selected colour. Each region filled marks the picture changed and
    /// refreshes the palette button at once, so an early stop still keeps (and saves) what was filled.
    /// </summary>
    public void ShowMagic(bool showStopToast = false)
    {
        var color = currentSelectedColor;
        if (color == null || originMaskTexture == null || hintFillTexture == null || !gamePlaying) return;
        bool v2 = currentGameData!.IsVersion2;
        foreach (var r in color.uiTextRegions)
        {
            if (r.isFinished) continue;
            var code = r.region.GetColor();
            var (cx, cy) = r.region.GetCenter();
            var seed = new Point((int)MathF.Floor(cx), DEFAULT_IMAGE_SIZE - 1 - (int)MathF.Floor(cy));
            if (v2)
            {
                var found = FindVersion2Seed(r.region);
                // A code that is nowhere in the code image has nothing to paint; the region still counts as done.
                if (found is { } s) FillColorUtil.BatchScanlineColorRegion(hintFillTexture, originMaskTexture, s, code.ToColor(), regionRuns);
                seed = found ?? seed;
            }
            else
            {
                // The box comes from the piece file: a centre off the canvas has nothing to read or paint there,
                // and the region counts as done like a version-2 code found nowhere.
                bool onCanvas = (uint)seed.x < (uint)originMaskTexture.Width && (uint)seed.y < (uint)originMaskTexture.Height;
                if (onCanvas && originMaskTexture.GetPixel(seed.x, seed.y).a / 255f > 0.5f)
                {
                    originMaskTexture.Apply();
                    if (showStopToast) Toast("Oops.. Error at piece index " + r.region.index.ToString(CultureInfo.InvariantCulture), 2f);
                    return;
                }
                if (onCanvas) FillColorUtil.BatchFillColorExpandWidth(scanLineWallPixels, originMaskTexture, color.colorData.GetColor(), seed, regionRuns, code.Packed);
            }
            totalRegion++;
            MarkRegionFinished(r, seed);
            color.finishedItem++;
            if (color.finishedItem < color.totalItem && color.colorButton != null)
            {
                color.colorButton.SetProgressText(color.finishedItem, color.totalItem);
                color.colorButton.SetProgress(color.finishedItem);
            }
        }
        originMaskTexture.Apply();
        if (color.finishedItem >= color.totalItem)
        {
            gameChanged = true;
            CompleteColor(color);
        }
    }
}
