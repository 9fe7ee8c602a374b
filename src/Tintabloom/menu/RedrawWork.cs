using Tintabloom.Coloring;
using Tintabloom.Coloring.Fill;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;

namespace Tintabloom.Menu;

/// <summary>The working set of one thumbnail redraw: the work's palette and pieces, its images and the canvas.</summary>
internal sealed class RedrawWork : IDisposable
{
    private readonly List<Texture2D> owned = new();
    public readonly int gameID;
    public readonly bool version2;
    public ColorDataList colors = new();
    public FinishedPieceDataList? pieces;
    public Texture2D canvas = null!;
    public Texture2D lineArt = null!;
    public Texture2D? codeImage, origin;
    public RegionRunCache? cache;
    public Dictionary<int, HashSet<int>>? walls;
    private Dictionary<int, TextRegion> regionByIndex = new();
    private Dictionary<int, FinishedPiece> pieceByIndex = new();

    private RedrawWork(int gameID, bool version2)
    {
        this.gameID = gameID;
        this.version2 = version2;
    }

    /// <summary>Reads and decodes everything the redraw needs (on a worker); <see cref="pieces"/> is null for an empty progress file.</summary>
    public static RedrawWork Load(int gameID, bool version2)
    {
        var w = new RedrawWork(gameID, version2);
        try
        {
            w.colors = PieceFile.Load(PersistentData.PathOf(GameData.GetPieceUrl(gameID)), version2 ? 2 : 1);
            w.pieces = FinishedPieces.LoadFinishedPieceDataList(w.colors.colors, PersistentData.PathOf(GameData.GetFinishedPieceUrl(gameID)));
            if (w.pieces == null) return w;
            // The first region and the first piece of an index win, as the linear searches find them.
            foreach (var r in FinishedPieces.AllRegions(w.colors.colors)) w.regionByIndex.TryAdd(r.index, r);
            foreach (var p in w.pieces.dataList!) w.pieceByIndex.TryAdd(p.index, p);
            w.canvas = w.Own(new Texture2D(GameData.DEFAULT_IMAGE_SIZE, GameData.DEFAULT_IMAGE_SIZE));
            w.lineArt = w.Own(GameController.DecodeImageFile(PersistentData.PathOf(GameData.GetImageUrl(gameID)), FilterMode.Point, mipChain: false));
            if (version2)
            {
                w.codeImage = w.Own(GameController.LoadCanvasImage(GameData.GetMapUrl(gameID)));
                w.origin = w.Own(GameController.LoadCanvasImage(GameData.GetOriginImage(gameID)));
                w.cache = RegionRunCache.FromCodeImage(w.codeImage);
            }
            else w.walls = Data.WallMap.Load(PersistentData.PathOf(GameData.GetMapUrl(gameID)));
            // The first region is painted here once, so that the fill code is compiled on the worker and not in
            // the first painting frame; painting it again on the main thread gives the same pixels.
            foreach (var first in w.Regions())
                if (w.PaintOne(first)) break;
            return w;
        }
        catch
        {
            w.Dispose();
            throw;
        }
    }

    /// <summary>What to paint, in order: version 2 walks the pieces, version 1 the palette's regions.</summary>
    public IEnumerable<(TextRegion region, FinishedPiece piece, ColorData color)> Regions()
    {
        if (pieces == null) yield break;
        if (version2)
        {
            foreach (var piece in pieces.dataList!)
                if (regionByIndex.TryGetValue(piece.index, out var region)) yield return (region, piece, null!);
            yield break;
        }
        foreach (var color in colors.colors)
            foreach (var region in color.regions)
                if (pieceByIndex.TryGetValue(region.index, out var piece)) yield return (region, piece, color);
    }

    /// <summary>Paints one region into the canvas; false when it could not be placed (nothing painted).</summary>
    public bool PaintOne((TextRegion region, FinishedPiece piece, ColorData color) step)
    {
        var seed = new Point(step.piece.x, step.piece.y);
        if (version2)
        {
            var code = step.region.GetColor();
            if (!Version2Seeds.CodeAt(codeImage!, seed, code))
            {
                if (Version2Seeds.Find(codeImage!, step.region) is not { } found) return false;
                seed = found;
            }
            FillColorUtil.BatchScanlineColorRegion(codeImage!, canvas, seed, code.ToColor(), cache!);
            return true;
        }
        FillColorUtil.BatchFillColorExpandWidth(walls!, canvas, step.color.GetColor(), seed);
        return true;
    }

    /// <summary>Writes the finished-work image and the thumbnail (on a worker); false, after logging, when either failed.</summary>
    public bool Finish()
    {
        var name = GameData.GetFinishedWork(gameID);
        bool wrote = true;
        try
        {
            AtomicFile.WriteAllBytes(PersistentData.PathOf(name), canvas.EncodeToPNG());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"thumbnail redraw {gameID}: {name} not written", e);
            wrote = false;
        }
        var record = new GameData { itemID = gameID, version = version2 ? 2 : 1 };
        return WorkComposer.DrawWork(record, canvas, lineArt, origin) && wrote;
    }

    private Texture2D Own(Texture2D t)
    {
        owned.Add(t);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in owned) t.Destroy();
        owned.Clear();
    }
}
