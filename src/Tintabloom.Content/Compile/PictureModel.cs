using Tintabloom.Content.Compile.Formats;
using Tintabloom.Content.Compile.Regions;

namespace Tintabloom.Content.Compile;

/// <summary>The palette and numbered regions of a compiled picture, with the palette slot of every traced label.</summary>
public sealed class PictureModel
{
    /// <summary>The piece file's content.</summary>
    public required PieceFileDto Piece { get; init; }

    /// <summary>Palette slot (position in <see cref="PieceFileDto.colors"/>) of each traced label; -1 for labels left out.</summary>
    public required int[] SlotOfLabel { get; init; }

    /// <summary>Region code of each traced label as packed RGBA (alpha 255); 0 for labels left out.</summary>
    public required uint[] CodeOfLabel { get; init; }

    /// <summary>Number of regions.</summary>
    public int RegionCount => Piece.colors.Sum(c => c.regions.Count);

    /// <summary>
    /// Builds the palette from region colours and numbers everything. Version 1 merges similar colours
    /// (at most <paramref name="maxColors"/>); version 2 keeps the given slots (already quantised).
    /// </summary>
    public static PictureModel Build(TracedPicture traced, int version, int maxColors, int[]? givenSlots = null,
        IReadOnlyList<PaletteColor>? givenPalette = null)
    {
        // Line art: a region with no room for its number at the deepest zoom becomes ink (a thin stroke of the
        // drawing), and the palette is numbered again without it.
        for (int round = 0; ; round++)
        {
            var (model, unlabelable) = BuildOnce(traced, version, maxColors, givenSlots, givenPalette);
            if (unlabelable.Count == 0 || version == 2 || traced.Walls == null || round == 3) return model;
            Ink(traced, unlabelable);
        }
    }

    private static void Ink(TracedPicture traced, List<int> labels)
    {
        var drop = new bool[traced.Regions.Count];
        foreach (int l in labels) { drop[l] = true; traced.Regions[l].Inked = true; }
        uint ink = Imaging.RgbaImage.Pack(28, 26, 32);
        for (int i = 0; i < traced.Labels.Length; i++)
        {
            int l = traced.Labels[i];
            if (l < 0 || !drop[l]) continue;
            traced.Labels[i] = -1;
            traced.Walls![i] = true;
            traced.LineArt.Pixels[i] = ink;
        }
    }

    private static (PictureModel model, List<int> unlabelable) BuildOnce(TracedPicture traced, int version, int maxColors, int[]? givenSlots,
        IReadOnlyList<PaletteColor>? givenPalette)
    {
        var regions = traced.Regions;
        var unlabelable = new List<int>();
        List<PaletteColor> palette;
        int[] slotOfRegion;
        if (givenSlots != null && givenPalette != null)
        {
            palette = givenPalette.ToList();
            slotOfRegion = givenSlots;
        }
        else
        {
            // Dedupe exact colours first: drawings reuse a handful of fills across many regions.
            var unique = new Dictionary<(int, int, int), int>();
            var colors = new List<PaletteColor>();
            var uniqueOf = new int[regions.Count];
            for (int i = 0; i < regions.Count; i++)
            {
                var c = regions[i].Color;
                if (!unique.TryGetValue(c, out int u))
                {
                    u = colors.Count;
                    unique[c] = u;
                    colors.Add(new PaletteColor(c.r, c.g, c.b, 0));
                }
                colors[u] = colors[u] with { Weight = colors[u].Weight + regions[i].Info.Area };
                uniqueOf[i] = u;
            }
            var (merged, slotOf) = PaletteBuilder.Merge(colors, maxColors, PaletteBuilder.MIN_DELTA);
            palette = merged;
            slotOfRegion = uniqueOf.Select(u => slotOf[u]).ToArray();
        }

        // Weights from the regions actually present, then the distinct order; unused colours drop out.
        var weights = new long[palette.Count];
        var members = new List<int>[palette.Count];
        for (int s = 0; s < palette.Count; s++) members[s] = new List<int>();
        for (int i = 0; i < regions.Count; i++)
        {
            if (regions[i].Inked) continue;
            weights[slotOfRegion[i]] += regions[i].Info.Area;
            members[slotOfRegion[i]].Add(i);
        }
        var used = Enumerable.Range(0, palette.Count).Where(s => members[s].Count > 0).ToList();
        var usedPalette = used.Select(s => palette[s] with { Weight = weights[s] }).ToList();
        var order = PaletteBuilder.DistinctOrder(usedPalette).Select(k => used[k]).ToArray();

        var counts = order.Select(s => members[s].Count).ToArray();
        var codes = CodeAssigner.Assign(counts, guardGreen: version == 2);
        var piece = new PieceFileDto();
        var slotOfLabel = Enumerable.Repeat(-1, regions.Count).ToArray();
        var codeOfLabel = new uint[regions.Count];
        int regionIndex = 1;
        for (int k = 0; k < order.Length; k++)
        {
            int s = order[k];
            var a = codes[k];
            var color = new PieceColorDto
            {
                r = palette[s].R, g = palette[s].G, b = palette[s].B, index = k + 1,
                minR = a.MinR, maxR = a.MaxR, minG = a.MinG, maxG = a.MaxG,
            };
            var ordered = members[s].OrderBy(i => regions[i].Box.Center.y / 64).ThenBy(i => regions[i].Box.Center.x).ToList();
            var (lw, lh) = LabelRoom.LabelSize(k + 1);
            for (int j = 0; j < ordered.Count; j++)
            {
                var reg = regions[ordered[j]];
                var (cr, cg, cb) = a.Codes[j];
                var (px, py) = reg.Box.Center;
                var box = LabelRoom.Grow(traced.Labels, Canvas.SIZE, reg.Label, px, py, lw, lh);
                bool valid = reg.Box.Valid && box.Valid && box.Width >= 2 && box.Height >= 2
                    && LabelRoom.TargetScale(lw, lh, box.Width, box.Height) <= LabelRoom.MAX_LABEL_SCALE;
                if (!valid) unlabelable.Add(reg.Label);
                color.regions.Add(new PieceRegionDto
                {
                    index = regionIndex++, x = box.X, y = box.Y, width = box.Width, height = box.Height,
                    valid = valid, r = cr, g = cg, b = cb,
                });
                slotOfLabel[reg.Label] = k;
                codeOfLabel[reg.Label] = Imaging.RgbaImage.Pack(cr, cg, cb);
            }
            piece.colors.Add(color);
        }
        return (new PictureModel { Piece = piece, SlotOfLabel = slotOfLabel, CodeOfLabel = codeOfLabel }, unlabelable);
    }
}
