using Tintabloom.Content.Compile.Formats;
using Tintabloom.Content.Compile.Imaging;
using Tintabloom.Content.Compile.Procedural;
using Tintabloom.Content.Compile.Regions;

namespace Tintabloom.Content.Compile.Review;

/// <summary>
/// Checks published pictures from their files, as the game would show them: ink that is not dark and
/// neutral, a finished picture that is mostly white, palette colours too close to tell apart, numbers that
/// would sit on lines, regions that never get a number, a colour named in the title that the picture lacks.
/// </summary>
public static class LibraryAudit
{
    /// <summary>Ink pixels (alpha at least half) must be this dark...</summary>
    public const float INK_MAX_L = 36f;

    /// <summary>...and this close to grey.</summary>
    public const float INK_MAX_CHROMA = 16f;

    /// <summary>Digit height of a label in layer units (the glyph, not its box).</summary>
    public const int GLYPH_HEIGHT = 24;

    /// <summary>
    /// Audits every picture in parallel; results keep the input order. <paramref name="sourceOf"/> names the
    /// SVG a picture was drawn from (or null), so that colour lost on the way can be measured.
    /// </summary>
    public static List<PictureAudit> AuditAll(string treeRoot, IReadOnlyList<CompiledPicture> pictures, int parallel = 6, Func<CompiledPicture, string?>? sourceOf = null)
    {
        var results = new PictureAudit[pictures.Count];
        Parallel.For(0, pictures.Count, new ParallelOptions { MaxDegreeOfParallelism = parallel },
            i => results[i] = Audit(treeRoot, pictures[i], 0, sourceOf?.Invoke(pictures[i])).audit);
        return results.ToList();
    }

    /// <summary>Audits one picture from its files in the tree (and its SVG source, when given).</summary>
    public static PictureAudit Audit(string treeRoot, CompiledPicture p, string? svgSource = null) => Audit(treeRoot, p, 0, svgSource).audit;

    /// <summary>Audits one picture; with a preview size above 0 also returns the finished picture at that size.</summary>
    public static (PictureAudit audit, RgbaImage? preview) Audit(string treeRoot, CompiledPicture p, int previewSize, string? svgSource = null)
    {
        string F(string rel) => Path.Combine(treeRoot, rel);
        var piece = ContentJson.FromUtf8<PieceFileDto>(ContentJson.Gunzip(File.ReadAllBytes(F(p.PieceFile))));
        var line = SkiaImages.Decode(File.ReadAllBytes(F(p.ImageFile)));
        int size = Canvas.SIZE, n = size * size;
        var regions = piece.colors.SelectMany((c, ci) => c.regions.Select(r => (region: r, color: ci))).ToList();

        // 1. Which region every pixel belongs to, and the finished colour under the line art.
        var owner = new int[n];
        Array.Fill(owner, -1);
        var finished = new uint[n];
        Array.Fill(finished, 0xFFFFFFFFu);
        if (p.Version == 2)
        {
            var code = SkiaImages.Decode(File.ReadAllBytes(F(p.MapFile)));
            var origin = SkiaImages.Decode(File.ReadAllBytes(F(p.OriginFile!)));
            var byCode = new Dictionary<uint, int>();
            for (int k = 0; k < regions.Count; k++) byCode[RgbaImage.Pack(regions[k].region.r, regions[k].region.g, regions[k].region.b)] = k;
            for (int i = 0; i < n; i++)
            {
                if (byCode.TryGetValue(code.Pixels[i], out int k)) owner[i] = k;
                if (RgbaImage.A(origin.Pixels[i]) > 0) finished[i] = origin.Pixels[i] | 0xFF000000u;
            }
        }
        else
        {
            var grid = ContentJson.ReadWalls(ContentJson.Gunzip(File.ReadAllBytes(F(p.MapFile))));
            var fill = new WallFill();
            for (int k = 0; k < regions.Count; k++)
            {
                var (r, ci) = regions[k];
                uint colour = RgbaImage.Pack(piece.colors[ci].r, piece.colors[ci].g, piece.colors[ci].b);
                foreach (var run in fill.Fill(grid, r.x + r.width / 2, Canvas.TextureRow(r.y + r.height / 2)))
                {
                    int y = Canvas.TextureRow(run.Row);
                    for (int x = run.Min; x <= run.Max; x++) { owner[y * size + x] = k; finished[y * size + x] = colour; }
                }
            }
        }

        // 2. Ink: every clearly drawn pixel of the line art is dark and neutral.
        int inkFaults = 0;
        var ink = new bool[n];
        uint last = 0;
        bool lastBad = false;
        for (int i = 0; i < n; i++)
        {
            uint px = line.Pixels[i];
            if (RgbaImage.A(px) < 128) continue;
            ink[i] = true;
            uint rgb = px & 0x00FFFFFFu;
            if (rgb != last || i == 0)
            {
                last = rgb;
                var lab = Lab.FromPixel(px);
                lastBad = lab.L > INK_MAX_L || LightTint.Chroma(lab) > INK_MAX_CHROMA;
            }
            if (lastBad) inkFaults++;
            finished[i] = PictureImages.Over(px, finished[i]);
        }

        // 3. White share of the drawing: everything not reachable from the canvas edge through paper, with
        //    gaps narrower than about 30 pixels (hatching, sketchy strokes) closed first.
        var drawn = new bool[n];
        for (int i = 0; i < n; i++) drawn[i] = owner[i] >= 0 || ink[i];
        var closed = Close(drawn, size, CLOSE_RADIUS);
        var outside = Outside(closed, size);
        long drawing = 0, white = 0;
        for (int i = 0; i < n; i++)
        {
            if (outside[i]) continue;
            drawing++;
            if (LightTint.IsNearWhite(Lab.FromPixel(finished[i]))) white++;
        }

        // 4. Palette distances.
        float minDelta = float.MaxValue;
        var labs = piece.colors.Select(c => Lab.FromRgb(c.r, c.g, c.b)).ToList();
        for (int a = 0; a < labs.Count; a++)
            for (int b = a + 1; b < labs.Count; b++)
                minDelta = Math.Min(minDelta, labs[a].DistanceTo(labs[b]));

        // 5. Numbers: at the zoom where the game first shows it, the digit must lie on its own region only.
        int onLines = 0, unlabelled = 0;
        for (int k = 0; k < regions.Count; k++)
        {
            var (r, ci) = regions[k];
            if (!r.valid) { unlabelled++; continue; }
            var (lw, lh) = LabelRoom.LabelSize(piece.colors[ci].index);
            float s = LabelRoom.TargetScale(lw, lh, r.width, r.height);
            if (s > 8f) { unlabelled++; continue; }
            int hw = (int)MathF.Ceiling(lw * 0.85f / s / 2), hh = (int)MathF.Ceiling(GLYPH_HEIGHT / s / 2);
            int cx = r.x + r.width / 2, cy = r.y + r.height / 2;
            if (!AllOwned(owner, size, k, cx - hw + 1, cy - hh + 1, cx + hw - 1, cy + hh - 1)) onLines++;
        }
        var titled = TitleHints.Of(p.Title);
        var audit = new PictureAudit(p.Id, p.Category, p.Version, regions.Count, labs.Count, labs.Count > 1 ? minDelta : 0,
            inkFaults, drawing == 0 ? 1 : white / (float)drawing, onLines, unlabelled)
        {
            LostColour = svgSource == null ? 0 : ColourLoss.Share(SvgRasterizer.Render(svgSource), finished),
            TitleColourWord = titled.ColourWord,
            TitleColourShare = titled.Hue is float hue ? TitleColour.Share(finished, hue) : 1,
        };
        return (audit, previewSize > 0 ? SkiaImages.Resize(new RgbaImage(size, size, finished), previewSize, previewSize) : null);
    }

    private static bool AllOwned(int[] owner, int size, int k, int x0, int y0, int x1, int y1)
    {
        if (x0 < 0 || y0 < 0 || x1 >= size || y1 >= size) return false;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (owner[y * size + x] != k) return false;
        return true;
    }

    /// <summary>Gaps up to twice this many pixels wide count as part of the drawing.</summary>
    public const int CLOSE_RADIUS = 15;

    private static bool[] Close(bool[] mask, int size, int radius)
    {
        var grown = Morphology.Dilate(mask, size, radius);
        for (int i = 0; i < grown.Length; i++) grown[i] = !grown[i];
        var back = Morphology.Dilate(grown, size, radius);
        var closed = new bool[mask.Length];
        for (int i = 0; i < closed.Length; i++) closed[i] = !back[i] || mask[i];
        CanvasPool.Return(grown);
        CanvasPool.Return(back);
        return closed;
    }

    // Paper connected to the canvas edge is outside the drawing.
    private static bool[] Outside(bool[] drawn, int size)
    {
        int n = size * size;
        var outside = new bool[n];
        var stack = new Stack<int>();
        bool Paper(int i) => !drawn[i];
        for (int x = 0; x < size; x++)
        {
            foreach (int i in new[] { x, (size - 1) * size + x, x * size, x * size + size - 1 })
                if (!outside[i] && Paper(i)) { outside[i] = true; stack.Push(i); }
        }
        while (stack.Count > 0)
        {
            int i = stack.Pop(), x = i % size;
            if (x > 0) Visit(i - 1);
            if (x < size - 1) Visit(i + 1);
            if (i >= size) Visit(i - size);
            if (i + size < n) Visit(i + size);
        }
        return outside;

        void Visit(int j)
        {
            if (!outside[j] && Paper(j)) { outside[j] = true; stack.Push(j); }
        }
    }
}
