using Tintabloom.Content.Compile.Formats;
using Tintabloom.Content.Compile.Imaging;
using Tintabloom.Content.Compile.Procedural;

namespace Tintabloom.Content.Compile;

/// <summary>Compiles one picture source into the game's content files.</summary>
public static class PictureCompiler
{
    /// <summary>Bumped whenever compiled output changes (compiler or generators), so incremental builds redo every picture.</summary>
    public const int COMPILER_VERSION = 8;

    /// <summary>Most palette colours of a version-1 picture.</summary>
    public const int MAX_COLORS_V1 = 36;

    /// <summary>Colours of the k-means quantisation for version-2 pictures.</summary>
    public const int MAX_COLORS_V2 = 24;

    /// <summary>
    /// Compiles a manifest entry into <c>{treeRoot}/pictures/{id}/</c>. The directory is replaced only once
    /// every file is written. Throws <see cref="InvalidDataException"/> for a source that cannot be compiled.
    /// </summary>
    public static CompiledPicture Compile(PictureSource source, string sourcesRoot, string treeRoot)
    {
        var (traced, model, version) = Trace(source, sourcesRoot);
        // The files are written as one piece (staged, then swapped in); before that the work can still be dropped.
        CompileYield.Checkpoint(traced.Release);
        string rel = $"pictures/{source.Id}";
        var files = Write(traced, model, version, Path.Combine(treeRoot, "pictures", source.Id.ToString()), source.Finished, swap: true);
        traced.Release();
        return new CompiledPicture
        {
            Id = source.Id, Key = source.Key, Title = source.Title, Category = source.Category, Version = version,
            RegionCount = model.RegionCount, ColorCount = model.Piece.colors.Count,
            PieceFile = $"{rel}/{files.Piece}", MapFile = $"{rel}/{files.Map}", ImageFile = $"{rel}/{files.Image}",
            OriginFile = files.Origin == null ? null : $"{rel}/{files.Origin}", ThumbFile = $"{rel}/{files.Thumb}",
            FinishedFile = files.Finished == null ? null : $"{rel}/{files.Finished}", Author = source.Author,
        };
    }

    /// <summary>
    /// Compiles any SVG (version 1), PNG or JPEG (version 2) into <paramref name="outDir"/> (the same file
    /// names as in a content tree). Returns the record with paths relative to <paramref name="outDir"/>.
    /// <paramref name="stage"/> hears the name of each step as it begins ("reading", "tracing", "writing").
    /// </summary>
    public static CompiledPicture CompileImageFile(string path, string outDir, bool finished = true, Action<string>? stage = null)
    {
        string key = Path.GetFileNameWithoutExtension(path);
        var source = new PictureSource { Id = 0, Key = key, Title = key, Category = "custom", Source = Path.GetFullPath(path), Finished = finished };
        if (Path.GetExtension(path).Equals(".svg", StringComparison.OrdinalIgnoreCase)) SvgSafety.Check(path);
        var (traced, model, version) = Trace(source, "", stage);
        stage?.Invoke("writing");
        var f = Write(traced, model, version, outDir, finished, swap: false);
        traced.Release();
        return new CompiledPicture
        {
            Id = 0, Key = key, Title = key, Category = "custom", Version = version,
            RegionCount = model.RegionCount, ColorCount = model.Piece.colors.Count,
            PieceFile = f.Piece, MapFile = f.Map, ImageFile = f.Image, OriginFile = f.Origin, ThumbFile = f.Thumb, FinishedFile = f.Finished,
        };
    }

    /// <summary>Traces a source and numbers its regions, without writing anything.</summary>
    public static (TracedPicture traced, PictureModel model, int version) Trace(PictureSource source, string sourcesRoot, Action<string>? stage = null)
    {
        if (source.Generator != null)
        {
            var art = ProceduralArt.Render(source.Generator, source.Seed, TitleHints.Of(source.Title));
            CompileYield.Checkpoint();
            return TraceRaster(art, source.Seed);
        }
        if (string.IsNullOrEmpty(source.Source)) throw new InvalidDataException($"picture {source.Id} has neither a source nor a generator");
        string path = Path.IsPathRooted(source.Source) ? source.Source : Path.Combine(sourcesRoot, source.Source);
        if (!File.Exists(path)) throw new InvalidDataException($"source file not found: {source.Source}");
        string ext = Path.GetExtension(path).ToLowerInvariant();
        stage?.Invoke("reading");
        if (ext == ".svg")
        {
            var render = SvgRasterizer.Render(path);
            CompileYield.Checkpoint(() => CanvasPool.Return(render.Pixels));
            stage?.Invoke("tracing");
            var traced = VectorTracer.Trace(render);
            CanvasPool.Return(render.Pixels);
            CompileYield.Checkpoint(traced.Release);
            return (traced, PictureModel.Build(traced, 1, MAX_COLORS_V1), 1);
        }
        if (ext is ".png" or ".jpg" or ".jpeg")
        {
            // Shrunk while it is decoded: a big photo costs the time and memory of the canvas, not of its own size.
            var art = FitToCanvas(ImageDownscaler.DecodeFitting(File.ReadAllBytes(path), Canvas.SIZE));
            CompileYield.Checkpoint();
            stage?.Invoke("tracing");
            return TraceRaster(art, StableSeed(source.Key) + source.Seed, stage);
        }
        throw new InvalidDataException($"unsupported source type: {ext}");
    }

    // The same key gives the same picture in every process (string hash codes change from run to run).
    private static int StableSeed(string key)
    {
        uint h = 2166136261;
        foreach (char c in key) h = (h ^ c) * 16777619;
        return (int)(h % 1000);
    }

    private static (TracedPicture, PictureModel, int) TraceRaster(RgbaImage art, int seed, Action<string>? stage = null)
    {
        var (traced, slots, palette) = RasterTracer.Trace(art, MAX_COLORS_V2, seed, stage);
        CompileYield.Checkpoint(traced.Release);
        return (traced, PictureModel.Build(traced, 2, MAX_COLORS_V2, slots, palette), 2);
    }

    // Letterbox into the canvas; the padding is transparent and so belongs to no region.
    private static RgbaImage FitToCanvas(RgbaImage image)
    {
        if (image.Width == Canvas.SIZE && image.Height == Canvas.SIZE) return image;
        float scale = (float)Canvas.SIZE / Math.Max(image.Width, image.Height);
        int w = Math.Max(1, (int)(image.Width * scale)), h = Math.Max(1, (int)(image.Height * scale));
        var scaled = w == image.Width && h == image.Height ? image : SkiaImages.Resize(image, w, h);
        var canvas = new RgbaImage(Canvas.SIZE, Canvas.SIZE);
        int ox = (Canvas.SIZE - w) / 2, oy = (Canvas.SIZE - h) / 2;
        for (int y = 0; y < h; y++)
            scaled.Pixels.AsSpan(y * w, w).CopyTo(canvas.Pixels.AsSpan((y + oy) * Canvas.SIZE + ox, w));
        return canvas;
    }

    private sealed record FileNames(string Piece, string Map, string Image, string? Origin, string Thumb, string? Finished);

    private static FileNames Write(TracedPicture traced, PictureModel model, int version, string dir, bool finished, bool swap)
    {
        string full = Path.GetFullPath(dir);
        string parent = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(parent);
        string staging = swap ? Path.Combine(parent, "." + Path.GetFileName(full) + ".staging") : full;
        if (swap && Directory.Exists(staging)) Directory.Delete(staging, true);
        Directory.CreateDirectory(staging);

        var names = new FileNames("piece.json.gz", version == 1 ? "map.json.gz" : "map.png", "image.png",
            version == 2 ? "origin.png" : null, "thumb.png", finished ? "finished.png" : null);
        File.WriteAllBytes(Path.Combine(staging, names.Piece), ContentJson.Gzip(ContentJson.ToUtf8(model.Piece)));
        if (version == 1)
        {
            ContentJson.WriteWallsGzip(traced.Walls!, Path.Combine(staging, names.Map));
        }
        else
        {
            var code = new RgbaImage(Canvas.SIZE, Canvas.SIZE, CanvasPool.Rent<uint>(Canvas.AREA));
            for (int i = 0; i < code.Pixels.Length; i++)
            {
                int l = traced.Labels[i];
                code.Pixels[i] = l >= 0 ? model.CodeOfLabel[l] : 0u;
            }
            PngWriter.WriteFile(code, Path.Combine(staging, names.Map));
            CanvasPool.Return(code.Pixels);
            PngWriter.WriteFile(traced.Origin!, Path.Combine(staging, names.Origin!));
        }
        PngWriter.WriteFile(traced.LineArt, Path.Combine(staging, names.Image));
        PngWriter.WriteFile(PictureImages.Thumb(traced, model), Path.Combine(staging, names.Thumb), 6);
        if (finished)
        {
            var image = PictureImages.Finished(traced, model);
            PngWriter.WriteFile(image, Path.Combine(staging, names.Finished!));
            CanvasPool.Return(image.Pixels);
        }

        if (!swap) return names;
        // Swap the finished directory in; an old version stays intact until the new one is complete.
        if (Directory.Exists(full))
        {
            string old = Path.Combine(parent, "." + Path.GetFileName(full) + ".old");
            if (Directory.Exists(old)) Directory.Delete(old, true);
            Directory.Move(full, old);
            Directory.Move(staging, full);
            Directory.Delete(old, true);
        }
        else Directory.Move(staging, full);
        return names;
    }
}
