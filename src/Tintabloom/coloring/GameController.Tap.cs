using System.Numerics;
using Tintabloom.Coloring.Fill;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Media;
using Tintabloom.Shell;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>Alpha below which a fill-texture pixel counts as not filled.</summary>
    public const float FILLED_ALPHA = 0.2f;

    /// <summary>Farthest diagonal step the hit test tries.</summary>
    public const int MAX_HIT_OFFSET = 10;

    /// <summary>The canvas pixel (texture coordinates) under a window point, rounded half to even.</summary>
    public Point ScreenToCanvasPixel(Vector2 screen)
    {
        // The zoom view and its layers share one transform; the view is laid out even while a layer is off.
        var local = uiZoomImage.ScreenToLocal(screen);
        return new Point((int)MathF.Round(local.X + DEFAULT_HALF_IMAGE_SIZE, MidpointRounding.ToEven),
            (int)MathF.Round(-local.Y + DEFAULT_HALF_IMAGE_SIZE, MidpointRounding.ToEven));
    }

    /// <summary>A tap on the picture (from the zoom view): fills one region of the selected colour, if the tap meant one.</summary>
    public void OnClicked(Engine.UI.Events.PointerEvent pointerEvent) => TapAt(pointerEvent.Position);

    /// <summary>A tap at a window point (see <see cref="OnClicked"/>).</summary>
    public void TapAt(Vector2 screenPosition)
    {
        var selected = currentSelectedColor;
        if (!gamePlaying || originMaskTexture == null || hintFillTexture == null) return;
        var tapped = ScreenToCanvasPixel(screenPosition);
        // A tap that fills nothing may still point out which colour the tapped region wants.
        if (selected == null)
        {
            PulseColorAt(tapped);
            return;
        }
        var p = ValidateClickPosition(originMaskTexture, tapped.x, tapped.y);
        if (p.x < 0 || p.y < 0)
        {
            PulseColorAt(tapped);
            return;
        }
        var c = hintFillTexture.GetPixel(p.x, p.y);
        UITextRegion? hit = null;
        foreach (var r in selected.uiTextRegions)
        {
            if (r.isFinished) continue;
            if (r.region.GetColor() == c)
            {
                hit = r;
                break;
            }
        }
        if (hit == null)
        {
            PulseColorAt(tapped);
            return;
        }
        totalRegion++;
        var before = CaptureBeforeFill(hit, p, c.Packed);
        FillRegion(hit, selected, p, c);
        MarkRegionFinished(hit, p);
        RecordFill(hit, selected, before);
        AdvanceColorProgress(selected);
    }

    /// <summary>Paints one region of the picture from a pixel inside it and uploads the fill texture.</summary>
    private void FillRegion(UITextRegion region, UIColor color, Point p, Color32 code, bool upload = true)
    {
        if (currentGameData!.IsVersion2)
            FillColorUtil.BatchScanlineColorRegion(hintFillTexture!, originMaskTexture!, p, code.ToColor(), regionRuns);
        else
            FillColorUtil.BatchFillColorExpandWidth(scanLineWallPixels, originMaskTexture!, color.colorData.GetColor(), p, regionRuns, code.Packed);
        if (upload) originMaskTexture!.Apply();
    }

    private void MarkRegionFinished(UITextRegion region, Point seed)
    {
        region.isFinished = true;
        gameChanged = true;
        region.DestroyLabel();
        listFinishedPiece.Add(FinishedPiece.CreatePiece(region.region.index, seed.x, seed.y));
        NoteFill();
    }

    /// <summary>One more region of the colour is filled: update its button, or complete the colour (and maybe the picture).</summary>
    private void AdvanceColorProgress(UIColor color)
    {
        color.finishedItem++;
        if (color.finishedItem >= color.totalItem)
        {
            CompleteColor(color);
            return;
        }
        if (color.colorButton != null)
        {
            color.colorButton.SetProgressText(color.finishedItem, color.totalItem);
            color.colorButton.SetProgress(color.finishedItem);
        }
    }

    /// <summary>A colour's last region was filled: remove its button, count it, and end the picture or move on.</summary>
    private void CompleteColor(UIColor color)
    {
        if (color.colorButton != null)
        {
            listColorController.DestroyItem(color.colorButton);
            color.colorButton = null;
        }
        totalColorFinished++;
        if (totalColorFinished >= uiColors.Count)
        {
            _ = Run(OnGameEnd, nameof(OnGameEnd));
            UpdateAchievement();
        }
        else if (SettingsController.EnsureInstance().autoSwitch)
        {
            int i = uiColors.IndexOf(color);
            if (i >= 0)
            {
                int n = GetNextColorUnfinished(i);
                if (n >= 0) _ = Run(ct => AsyncAutoSwitchColor(n, ct), nameof(AsyncAutoSwitchColor));
            }
        }
        currentSelectedColor = null;
        SoundManager.PlayColorFinished();
    }

    /// <summary>The forgiving hit test: the tapped pixel, else the nearest acceptable diagonal neighbour within 10 pixels; (-1, -1) when none.</summary>
    public Point ValidateClickPosition(Texture2D fillTexture, int x, int y)
    {
        var input = new Point(x, y);
        if (IsAcceptable(fillTexture, input)) return input;
        for (int offset = 1; offset <= MAX_HIT_OFFSET; offset++)
            foreach (var p in GetNeiboughts(input, offset))
                if (IsAcceptable(fillTexture, p)) return p;
        return new Point(-1, -1);
    }

    private bool IsAcceptable(Texture2D fillTexture, Point p)
    {
        int w = fillTexture.Width;
        if (p.x < 0 || p.y < 0 || p.x >= w || p.y >= w) return false;
        var code = hintFillTexture!;
        if (p.x >= code.Width || p.y >= code.Height || p.y >= fillTexture.Height) return false;
        var range = currentSelectedColor!.colorData;
        var c = code.GetPixel(p.x, p.y).ToColor();
        if (c.r < range.minR / 256f || c.r > range.maxR / 256f || c.g < range.minG / 256f || c.g > range.maxG / 256f) return false;
        return fillTexture.GetPixel(p.x, p.y).a / 255f < FILLED_ALPHA;
    }

    /// <summary>The four diagonal neighbours at a distance, in the order the hit test tries them.</summary>
    public static Point[] GetNeiboughts(Point input, int offset) =>
    [
        new(input.x - offset, input.y + offset),
        new(input.x - offset, input.y - offset),
        new(input.x + offset, input.y + offset),
        new(input.x + offset, input.y - offset),
    ];

    /// <summary>True when red, green and blue each differ by less than 0.001 (alpha ignored).</summary>
    public static bool SameColor(Color source, Color target) =>
        MathF.Abs(source.r - target.r) < 0.001f && MathF.Abs(source.g - target.g) < 0.001f && MathF.Abs(source.b - target.b) < 0.001f;

    /// <summary>Index of the next colour with unfilled regions after <paramref name="startIndex"/>, then before it; -1 when none.</summary>
    public int GetNextColorUnfinished(int startIndex)
    {
        for (int i = startIndex + 1; i < uiColors.Count; i++)
            if (uiColors[i].finishedItem < uiColors[i].totalItem) return i;
        for (int i = startIndex - 1; i >= 0; i--)
            if (uiColors[i].finishedItem < uiColors[i].totalItem) return i;
        return -1;
    }

    /// <summary>Selects a colour after a short pause, as if its button were pressed.</summary>
    public async Task AsyncAutoSwitchColor(int colorIndex, CancellationToken ct)
    {
        await Frames.Seconds(0.2, ct);
        if (colorIndex < 0 || colorIndex >= uiColors.Count) return;
        var button = uiColors[colorIndex].colorButton;
        if (button != null) OnColorSelected(button);
    }
}
