using Tintabloom.Coloring.Fill;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Shell;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>Regions painted per frame while the version-1 code image is built.</summary>
    public const int REGIONS_PER_BUILD_FRAME = 50;

    /// <summary>A new transparent 2048 x 2048 canvas copied from the blank template.</summary>
    public Texture2D NewBlankCanvas()
    {
        var t = new Texture2D(DEFAULT_IMAGE_SIZE, DEFAULT_IMAGE_SIZE);
        if (defaultHintTexture != null) defaultHintTexture.Pixels.AsSpan().CopyTo(t.Pixels);
        return t;
    }

    /// <summary>
    /// Builds the code image and the fill texture. Version 1 paints every unfinished region's code and every
    /// finished region's colour, a batch of regions per frame; version 2 decodes its code image, learns its
    /// regions in one pass and repaints the stored pieces into the mask. Version 2 takes the code and origin
    /// images from <paramref name="decoded"/> when the caller has read them already.
    /// </summary>
    public async Task AsyncBuildTextures(GameData data, CancellationToken ct, (Texture2D code, Texture2D origin)? decoded = null)
    {
        fillImage.Material = null;
        originMaskTexture?.Destroy();
        originMaskTexture = null;
        hintFillTexture?.Destroy();
        hintFillTexture = null;
        regionRuns.Clear();
        // The painting runs on a worker thread (nothing else fills while the picture loads: the curtain is up
        // and play has not started), so frames keep coming while a big picture's code image is built. The new
        // canvases are made there too: zeroing 16 MB each took most of a frame on the main thread.
        if (data.IsVersion2)
        {
            var (mask, code, origin) = await Task.Run(() =>
            {
                var c = decoded?.code ?? LoadCanvasImage(data.GetMapUrl());
                try
                {
                    var o = decoded?.origin ?? LoadCanvasImage(data.GetOriginImage());
                    regionRuns.LabelCodeImage(c);
                    return (AlphaMask(NewBlankCanvas()), c, o);
                }
                catch
                {
                    c.Destroy();
                    throw;
                }
            }, CancellationToken.None);
            originMaskTexture = mask;
            hintFillTexture = code;
            originTexture?.Destroy();
            originTexture = DrawOnly(origin);
            ct.ThrowIfCancellationRequested();
            RepaintVersion2Pieces();
        }
        else
        {
            var (mask, code) = await Task.Run(() =>
            {
                var m = NewBlankCanvas();
                var c = NewBlankCanvas();
                PaintVersion1(c, m);
                return (m, c);
            }, CancellationToken.None);
            originMaskTexture = mask;
            hintFillTexture = code;
            ct.ThrowIfCancellationRequested();
        }
        originMaskTexture.Apply();
        ShowFillTexture(data);
        hintFillTexture.Filter = FilterMode.Point;
        hintFillTexture.Apply();
        var settings = SettingsController.EnsureInstance();
        hintMaterial.SetTexture("_MainTex", hintFillTexture);
        hintMaterial.SetTexture("_FillTex", originMaskTexture);
        hintMaterial.SetInt("_FilterOn", settings.selectedColorIndex > 1 ? 1 : 0);
        hintMaterial.SetColor("_MainColor", settings.selectedColor);
        hintLayer.Texture = hintFillTexture;
        hintLayer.Material = hintMaterial;
        hintLayer.Active = true;
    }

    /// <summary>Version 1: every unfinished region's code into the code image, every finished region's colour into the fill texture.</summary>
    private void PaintVersion1(Texture2D code, Texture2D mask)
    {
        foreach (var color in uiColors)
        {
            var paint = color.colorData.GetColor();
            foreach (var r in color.uiTextRegions)
            {
                var seed = new Point(r.region.x + r.region.width / 2, DEFAULT_IMAGE_SIZE - 1 - (r.region.y + r.region.height / 2));
                if (r.isFinished) FillColorUtil.BatchFillColorExpandWidth(scanLineWallPixels, mask, paint, seed);
                else FillColorUtil.BatchNnormalFillColor(scanLineWallPixels, code, r.region.GetColor().ToColor(), seed, regionRuns);
            }
        }
    }

    /// <summary>
    /// Version 2 shows the origin image through the region mask while coloring: the fill image draws the origin
    /// image with the mask material, so a filled region shows its final colours at once.
    /// </summary>
    private void ShowFillTexture(GameData data)
    {
        if (data.IsVersion2 && originTexture != null)
        {
            maskOriginMat.SetTexture("_MainTex", originTexture);
            maskOriginMat.SetTexture("_MaskTex", originMaskTexture!);
            fillImage.Texture = originTexture;
            fillImage.Material = maskOriginMat;
        }
        else
        {
            fillImage.Texture = originMaskTexture;
            fillImage.Material = null;
        }
    }

    /// <summary>Repaints the stored pieces of a version-2 picture into the new mask.</summary>
    private void RepaintVersion2Pieces()
    {
        foreach (var piece in listFinishedPiece)
        {
            var r = FindRegion(piece.index);
            if (r == null) continue;
            var code = r.region.GetColor();
            var seed = new Point(piece.x, piece.y);
            if (!CodeAt(seed, code) && FindVersion2Seed(r.region) is { } found) seed = found;
            if (CodeAt(seed, code)) FillColorUtil.BatchScanlineColorRegion(hintFillTexture!, originMaskTexture!, seed, code.ToColor(), regionRuns);
        }
    }

    /// <summary>The run-time entry of the region with that index, or null.</summary>
    public UITextRegion? FindRegion(int regionIndex)
    {
        foreach (var c in uiColors)
            foreach (var r in c.uiTextRegions)
                if (r.region.index == regionIndex) return r;
        return null;
    }

    /// <summary>True when the code image holds exactly <paramref name="code"/> at the pixel.</summary>
    public bool CodeAt(Point p, Color32 code)
    {
        var t = hintFillTexture;
        if (t == null || (uint)p.x >= (uint)t.Width || (uint)p.y >= (uint)t.Height) return false;
        return t.GetPixel32(p.x, p.y) == code.Packed;
    }

    /// <summary>
    /// A pixel of a version-2 region's code: its box centre, else the first match in its box (column by column
    /// from the left), else the first match anywhere in the code image; null when the code is nowhere.
    /// </summary>
    public Point? FindVersion2Seed(TextRegion region) => hintFillTexture == null ? null : Version2Seeds.Find(hintFillTexture, region);
}
