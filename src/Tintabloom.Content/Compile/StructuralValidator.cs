/*
 * Returns null when a compiled picture passes and otherwise the text of the first problem found,
 * so later checks may rely on the earlier ones. Validate reads the piece file and the images
 * common to both versions, then branches on the version. Both branches run CheckCodes before they
 * open the map file, because the pixel checks walk the regions and boxes it has vetted. Version 1
 * replays the wall fill from each box centre, while version 2 labels the areas of the decoded code
 * image. The canvas-sized buffers are borrowed from CanvasPool and handed back in finally blocks,
 * whatever the result.
 */
using Tintabloom.Content.Compile.Formats;
using Tintabloom.Content.Compile.Imaging;
using Tintabloom.Content.Compile.Regions;

namespace Tintabloom.Content.Compile;

/// <summary>
/// The compiler's own checks of the published files: they decompress and parse, images have the canvas
/// size, codes are unique and representable, every walls row is present, and every region's box centre
/// lies inside its region as the game's fill defines it.
/// </summary>
public sealed class StructuralValidator : IPictureValidator
{
    /// <inheritdoc />
    public string? Validate(string treeRoot, CompiledPicture p)
    {
        // Read signals a missing or misplaced file by throwing, and the catches below turn that
        // into a result text. Exceptions of other types than these two reach the caller.
        try
        {
            var piece = ContentJson.FromUtf8<PieceFileDto>(ContentJson.Gunzip(Read(treeRoot, p.PieceFile)));
            if (piece.colors == null || piece.colors.Count == 0) return "piece file has no colours";
            // The ?? stops at the first failure, so the thumbnail is looked at only when the line
            // art passed. The thumbnail may have any size.
            string? error = CheckImage(treeRoot, p.ImageFile, "line art", out _) ?? CheckImage(treeRoot, p.ThumbFile, "thumbnail", out _, anySize: true);
            if (error != null) return error;
            if (p.FinishedFile != null && (error = CheckImage(treeRoot, p.FinishedFile, "finished image", out _)) != null) return error;
            // Every version other than 2 takes the version-1 path, as in CheckCodes.
            return p.Version == 2 ? ValidateV2(treeRoot, p, piece) : ValidateV1(treeRoot, p, piece);
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
        catch (IOException e)
        {
            return "file could not be read: " + e.Message;
        }
    }

    /// <summary>Checks the palette's regions and codes (as the game will see them) without reading any map.</summary>
    public static string? CheckCodes(PieceFileDto piece, int version)
    {
        // Shared by all colours, so a region index must be unique in the whole picture and not
        // just within its colour.
        var indices = new HashSet<int>();
        var codes = new HashSet<(int, int, int)>();
        // Kept in palette order: ranges[k] belongs to piece.colors[k], which the range test below
        // depends on.
        var ranges = piece.colors.Select(c => (c.minR, c.maxR, c.minG, c.maxG)).ToList();
        if (version != 2)
        {
            // Version 1 codes are assigned on load; check what that rule will give.
            var assigned = CodeAssigner.Assign(piece.colors.Select(c => c.regions?.Count ?? 0).ToList(), guardGreen: false);
            ranges = assigned.Select(a => (a.MinR, a.MaxR, a.MinG, a.MaxG)).ToList();
            for (int c = 0; c < piece.colors.Count; c++)
                for (int j = 0; j < assigned[c].Codes.Length; j++)
                {
                    var (r, g, b) = assigned[c].Codes[j];
                    if (r > 255 || g > 255) return $"colour {piece.colors[c].index} would get code ({r}, {g}, {b}) on load, beyond 255";
                }
        }
        for (int c = 0; c < piece.colors.Count; c++)
        {
            var color = piece.colors[c];
            if (color.regions == null || color.regions.Count == 0) return $"colour {color.index} has no regions";
            for (int j = 0; j < color.regions.Count; j++)
            {
                var reg = color.regions[j];
                if (!indices.Add(reg.index)) return $"region index {reg.index} occurs twice";
                // A box may touch the right or bottom edge, since x + width equal to the canvas
                // size passes. FillRegions and CheckRegions index pixels by the box centre with no
                // bounds test of their own, so they depend on this one.
                if (reg.width <= 0 || reg.height <= 0 || reg.x < 0 || reg.y < 0 || reg.x + reg.width > Canvas.SIZE || reg.y + reg.height > Canvas.SIZE)
                    return $"region {reg.index} has a box outside the canvas";
                // Version-1 codes are assigned on load, so the r, g and b stored with a region are
                // not examined.
                if (version != 2) continue;
                if (reg.r is < 0 or > 255 || reg.g is < 0 or > 255 || reg.b is < 0 or > 255) return $"region {reg.index} has an unrepresentable code";
                if (!codes.Add((reg.r, reg.g, reg.b))) return $"region code ({reg.r}, {reg.g}, {reg.b}) occurs twice";
                // A code must fall in its own colour's range and in no other, or it would point to
                // two colours. Only r and g decide this; b merely tells apart regions whose r and
                // g are equal.
                for (int k = 0; k < ranges.Count; k++)
                {
                    var (minR, maxR, minG, maxG) = ranges[k];
                    bool inside = CodeAssigner.InRange(reg.r, reg.g, minR, maxR, minG, maxG);
                    if (k == c && !inside) return $"region {reg.index} code lies outside its colour's range";
                    if (k != c && inside) return $"region {reg.index} code lies in the range of colour {piece.colors[k].index} too";
                }
            }
        }
        return null;
    }

    private static string? ValidateV1(string treeRoot, CompiledPicture p, PieceFileDto piece)
    {
        string? error = CheckCodes(piece, 1);
        if (error != null) return error;
        var grid = ContentJson.ReadWalls(ContentJson.GunzipShared(Read(treeRoot, p.MapFile)));
        // Must come before the fill: IsWall answers false for an absent row, so a centre there
        // would pass the wall test, yet its fill would come back empty.
        for (int row = 0; row < Canvas.SIZE; row++)
            if (!grid.HasRow(row)) return $"walls row {row} is missing";

        // Fill every region from its box centre, as the game does on load: each centre must be an open
        // pixel and no two regions may claim the same pixel.
        var owner = CanvasPool.Rent<int>(Canvas.AREA);
        try
        {
            return FillRegions(piece, grid, owner);
        }
        finally
        {
            CanvasPool.Return(owner);
        }
    }

    private static string? FillRegions(PieceFileDto piece, WallGrid grid, int[] owner)
    {
        // -1 marks a free pixel, because 0 can be a region index.
        Array.Fill(owner, -1);
        var fill = new WallFill();
        foreach (var color in piece.colors)
        {
            foreach (var reg in color.regions)
            {
                // Boxes count rows from the top and the grid from the bottom, hence TextureRow.
                // Halving rounds down: x 10 with width 5 gives column 12.
                int cx = reg.x + reg.width / 2, cy = reg.y + reg.height / 2, row = Canvas.TextureRow(cy);
                if (grid.IsWall(row, cx)) return $"region {reg.index} has its box centre on a wall";
                int ti = row * Canvas.SIZE + cx;
                // Catches a centre in an area already claimed without running its fill again.
                if (owner[ti] >= 0) return $"region {reg.index} has its box centre inside region {owner[ti]}";
                foreach (var run in fill.Fill(grid, cx, row))
                    for (int x = run.Min; x <= run.Max; x++)
                    {
                        // The run's row is a texture row, so owner is laid out bottom-up, the same
                        // as ti above.
                        int i = run.Row * Canvas.SIZE + x;
                        if (owner[i] >= 0) return $"region {reg.index} has its box centre inside region {owner[i]}";
                        owner[i] = reg.index;
                    }
            }
        }
        return null;
    }

    private static string? ValidateV2(string treeRoot, CompiledPicture p, PieceFileDto piece)
    {
        string? error = CheckCodes(piece, 2);
        if (error != null) return error;
        if (p.OriginFile == null) return "version-2 picture without an origin image";
        if ((error = CheckImage(treeRoot, p.OriginFile, "origin image", out _)) != null) return error;
        // Decoding is requested here, so code is not null once the error is null.
        if ((error = CheckImage(treeRoot, p.MapFile, "code image", out var code, decode: true)) != null) return error;

        // Each region is one 4-connected area of its exact code, and its label point lies in it.
        var labels = CanvasPool.Rent<int>(Canvas.AREA);
        try
        {
            return CheckRegions(piece, code!, labels);
        }
        finally
        {
            CanvasPool.Return(labels);
            // The pixels go back to the pool here, so nothing may keep the image; CheckRegions
            // hands out only a string.
            CanvasPool.Return(code!.Pixels);
        }
    }

    private static string? CheckRegions(PieceFileDto piece, RgbaImage code, int[] labels)
    {
        int count = ComponentLabeler.LabelEqualColors(code.Pixels, labels, Canvas.SIZE);
        var componentsOfCode = new Dictionary<uint, int>();
        var seen = new bool[count];
        // Counts areas per colour by taking the first pixel met of each label, which is enough
        // because an area has a single colour. Two separate areas of one code give that code a
        // count of 2.
        for (int i = 0; i < labels.Length; i++)
        {
            if (labels[i] < 0 || seen[labels[i]]) continue;
            seen[labels[i]] = true;
            uint c = code!.Pixels[i];
            componentsOfCode[c] = componentsOfCode.GetValueOrDefault(c) + 1;
        }
        foreach (var color in piece.colors)
            foreach (var reg in color.regions)
            {
                uint c = RgbaImage.Pack(reg.r, reg.g, reg.b);
                int n = componentsOfCode.GetValueOrDefault(c);
                if (n == 0) return $"region {reg.index} code does not occur in the code image";
                if (n > 1) return $"region {reg.index} code occurs in {n} separate areas";
                int cx = reg.x + reg.width / 2, cy = reg.y + reg.height / 2;
                // With exactly one area of this code, a matching pixel proves that the centre lies
                // in the region. The image is top-down like the boxes, so no row conversion is
                // needed.
                if (code!.Pixels[cy * Canvas.SIZE + cx] != c) return $"region {reg.index} has its box centre outside the region";
            }
        return null;
    }

    // Images read by pixel (the code image) are decoded; the others are checked chunk by chunk, which
    // catches truncation and corruption at a fraction of the cost.
    private static string? CheckImage(string root, string rel, string what, out RgbaImage? image, bool anySize = false, bool decode = false)
    {
        var bytes = Read(root, rel);
        var (w, h) = PngCheck.ReadSize(bytes);
        image = decode ? SkiaImages.Decode(bytes) : null;
        // When the image was decoded, its real dimensions replace those from ReadSize, as the
        // pixel indexing depends on them.
        if (image != null) (w, h) = (image.Width, image.Height);
        if (!anySize && (w != Canvas.SIZE || h != Canvas.SIZE))
            return $"{what} is {w}x{h}, not {Canvas.SIZE}x{Canvas.SIZE}";
        return null;
    }

    private static byte[] Read(string root, string rel)
    {
        string path = Path.GetFullPath(Path.Combine(root, rel));
        string full = Path.GetFullPath(root);
        // The full path has any ".." resolved, and the added slash keeps a sibling with the same
        // prefix out: for root /a/tree, the name ../tree2/x becomes /a/tree2/x and is refused.
        if (!path.StartsWith(full.TrimEnd('/') + "/", StringComparison.Ordinal)) throw new InvalidDataException($"file {rel} lies outside the tree");
        if (!File.Exists(path)) throw new InvalidDataException($"file {rel} is missing");
        return File.ReadAllBytes(path);
    }
}
