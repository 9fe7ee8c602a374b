using System.Text.Json;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Scheduling;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>Play start: covers the screen, takes the picked picture and loads it.</summary>
    public async Task AsyncPlayGame(CancellationToken ct)
    {
        await Frames.Next(ct);
        ShowProgress();
        CurtainIn();
        await Frames.RealSeconds(CurtainFadeDuration, ct);
        currentGameData = GlobalGameState.pickedItem;
        skipFinished = GlobalGameState.requestReplay;
        replay = currentGameData?.isFinished ?? false;
        if (currentGameData == null)
        {
            Log.Error("coloring screen opened without a picked picture");
            ShowErrorOnLoadGame(GlobalConstant.ERROR_LOAD_GAME_DATA);
            return;
        }
        await AsyncLoadGameData(ct);
    }

    /// <summary>Downloads what is missing, then runs the load steps; every failure ends in the error dialog.</summary>
    public async Task AsyncLoadGameData(CancellationToken ct)
    {
        var data = currentGameData!;
        loadFinished = false;
        ShowProgress();
        CurtainIn();
        await Frames.RealSeconds(0.5, ct);
        await Frames.Next(ct);
        if (!await AsyncDownloadContentFiles(data, ct)) return;
        try
        {
            await AsyncLoadSteps(data, ct);
        }
        catch (ContentFileError e)
        {
            Log.Error($"picture {data.itemID}: {e.Message}");
            DeleteContentFile(e.FileName);
            ReleaseLoadState();
            ShowErrorOnLoadGame(GlobalConstant.ERROR_LOAD_GAME_DATA);
            return;
        }
        catch (ProgressFileError e)
        {
            Log.Error($"picture {data.itemID}: {e.Message}");
            ReleaseLoadState();
            ShowErrorOnLoadGame(GlobalConstant.ERROR_LOAD_GAME_DATA);
            return;
        }
        await Frames.Next(ct);
        CurtainOut();
    }

    private async Task AsyncLoadSteps(GameData data, CancellationToken ct)
    {
        // 1. Bottom layout and the piece data.
        // Decoding and parsing run on a worker thread while frames go on: on a big picture they take longer
        // than a frame. Only the results are handed back to the main thread.
        await Frames.Next(ct);
        LayoutBottomPanel();
        var map = Task.Run(() => ReadMap(data), CancellationToken.None);
        var piece = await Task.Run(() => ReadPieceData(data), CancellationToken.None);
        ct.ThrowIfCancellationRequested();
        ApplyPieceData(piece);
        await Frames.Next(ct);

        // 2. Stored progress, then the map.
        if (!skipFinished) LoadFinishedPiece();
        ApplyFinishedPieces();
        ApplyMap(await map);
        ct.ThrowIfCancellationRequested();
        await Frames.Next(ct);

        // 3. An already complete picture goes straight to its end.
        ResetZoomToInitialScale();
        if (totalColorFinished == uiColors.Count)
        {
            CloseProgress();
            loadFinished = true;
            _ = Run(OnGameEnd, nameof(OnGameEnd));
            return;
        }
        InitBottomColorMenu();
        await Frames.Next(ct);

        // 4. Code image and fill texture.
        await AsyncBuildTextures(data, ct);
        await Frames.Next(ct);

        // 5. Label states for the first view (the labels themselves come ten a frame once play starts), then play.
        if (ShowNumbers)
        {
            float scale = CurrentZoomScale;
            foreach (var r in uiTextRegions) r.OnZoomChanged(scale);
        }
        gamePlaying = true;
        gameChanged = false;
        fillImage.Color = Color.white;
        fillTopImage.Color = Color.clear;
        StartZoomView();
        UpdateHintText();
        UpdateMagicText();
        if (uiColors.Any(c => c.colorButton != null)) _ = Run(ct2 => AsyncPickFirstColor(FirstPaletteButton(), ct2), nameof(AsyncPickFirstColor));
        CloseProgress();
        loadFinished = true;
        // The parse and decode buffers of a big picture are garbage now; give them back before play.
        GC.Collect(2, GCCollectionMode.Optimized, blocking: false);
    }

    /// <summary>Reads the piece file into the palette and region lists; a file that does not decompress or parse is a content error.</summary>
    public void LoadPieceData(GameData data) => ApplyPieceData(ReadPieceData(data));

    /// <summary>Reads and checks the piece file (safe on a worker thread).</summary>
    public static ColorDataList ReadPieceData(GameData data)
    {
        var name = data.GetPieceUrl();
        ColorDataList list;
        try
        {
            list = PieceFile.Load(PersistentData.PathOf(name), data.version);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException or UnauthorizedAccessException)
        {
            throw new ContentFileError(name, "the piece file does not decompress or parse", e);
        }
        if (list.colors.Count == 0 || list.colors.Any(c => c == null))
            throw new ContentFileError(name, "the piece file holds no palette");
        return list;
    }

    /// <summary>Builds the palette and region lists from the piece data.</summary>
    public void ApplyPieceData(ColorDataList list)
    {
        uiColors = new List<UIColor>();
        uiTextRegions = new List<UITextRegion>();
        foreach (var color in list.colors)
        {
            color.regions.RemoveAll(r => r == null);
            var ui = new UIColor { colorData = color, totalItem = color.regions.Count };
            foreach (var region in color.regions)
            {
                var t = new UITextRegion();
                t.InitTextRegion(region, color.index);
                ui.uiTextRegions.Add(t);
                uiTextRegions.Add(t);
            }
            uiColors.Add(ui);
        }
    }

    /// <summary>
    /// Marks the stored pieces finished and counts complete colours. A colour with no regions counts as
    /// complete whether or not anything is stored (it has nothing to fill and gets no button).
    /// </summary>
    public void ApplyFinishedPieces()
    {
        var finishedIds = new HashSet<int>(listFinishedPiece.Select(p => p.index));
        var remove = new List<int>();
        int p = 0;
        foreach (var color in uiColors)
        {
            foreach (var r in color.uiTextRegions)
            {
                if (finishedIds.Contains(r.region.index))
                {
                    r.isFinished = true;
                    r.isPending = false;
                    color.finishedItem++;
                    remove.Add(p);
                }
                p++;
            }
            if (color.finishedItem >= color.totalItem) totalColorFinished++;
        }
        for (int i = remove.Count - 1; i >= 0; i--) uiTextRegions.RemoveAt(remove[i]);
    }

    /// <summary>Shows the line art and, for version 1, reads the walls.</summary>
    public void LoadMap(GameData data) => ApplyMap(ReadMap(data));

    /// <summary>Decodes the line art and, for version 1, parses the walls (safe on a worker thread).</summary>
    public static (Texture2D art, Dictionary<int, HashSet<int>> walls) ReadMap(GameData data)
    {
        var imageName = data.GetImageUrl();
        Texture2D art;
        try
        {
            art = DecodeImageFile(PersistentData.PathOf(imageName), FilterMode.Trilinear, mipChain: true);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new ContentFileError(imageName, "the line art is not an image", e);
        }
        if (art.Width != DEFAULT_IMAGE_SIZE || art.Height != DEFAULT_IMAGE_SIZE)
        {
            art.Destroy();
            throw new ContentFileError(imageName, $"the line art is {art.Width} x {art.Height}, not {DEFAULT_IMAGE_SIZE} x {DEFAULT_IMAGE_SIZE}");
        }
        if (data.IsVersion2) return (art, new Dictionary<int, HashSet<int>>());
        var mapName = data.GetMapUrl();
        try
        {
            return (art, WallMap.Load(PersistentData.PathOf(mapName)));
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException or UnauthorizedAccessException)
        {
            art.Destroy();
            throw new ContentFileError(mapName, "the map file does not decompress or parse", e);
        }
    }

    /// <summary>Shows the line art and keeps the walls.</summary>
    public void ApplyMap((Texture2D art, Dictionary<int, HashSet<int>> walls) map)
    {
        mapLayer.Texture?.Destroy();
        mapLayer.Texture = map.art;
        mapLayer.Active = true;
        scanLineWallPixels = map.walls;
    }

    /// <summary>Decodes a 2048 x 2048 picture image (code or origin image), or fails as a content error.</summary>
    public static Texture2D LoadCanvasImage(string name)
    {
        Texture2D t;
        try
        {
            t = DecodeImageFile(PersistentData.PathOf(name), FilterMode.Point, mipChain: false);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new ContentFileError(name, "not a decodable image", e);
        }
        if (t.Width != DEFAULT_IMAGE_SIZE || t.Height != DEFAULT_IMAGE_SIZE)
        {
            t.Destroy();
            throw new ContentFileError(name, $"the image is {t.Width} x {t.Height}, not {DEFAULT_IMAGE_SIZE} x {DEFAULT_IMAGE_SIZE}");
        }
        return t;
    }

    /// <summary>
    /// Decodes an image file into a texture that takes the decoder's pixel buffer as it is. A texture made at
    /// its final size would first allocate a 16 MB buffer of its own only to drop it: on a big picture that is
    /// three needless large-object allocations per open, which raise the peak and bring on full collections.
    /// The usual PNGs are decoded row by row into that buffer (see <see cref="PngStreamDecoder"/>).
    /// </summary>
    public static Texture2D DecodeImageFile(string path, FilterMode filter, bool mipChain)
    {
        var bytes = File.ReadAllBytes(path);
        var (w, h, pixels) = PngStreamDecoder.TryDecode(bytes) ?? ImageCodec.Decode(bytes);
        var t = new Texture2D(1, 1, filter, mipChain);
        t.Reinitialize(w, h, pixels);
        return t;
    }

    private void ReleaseLoadState()
    {
        DestroyTextures();
        listFinishedPiece.Clear();
        uiTextRegions.Clear();
        uiColors.Clear();
        totalColorFinished = 0;
        ClearPalette();
    }
}
