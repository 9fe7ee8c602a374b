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
    public Task AsyncPlayGame(CancellationToken screenLifetime) => UnderLoad(AsyncPlayGameSteps, screenLifetime);

    private async Task AsyncPlayGameSteps(CancellationToken ct)
    {
        loadTimings = new LoadTimings(GlobalGameState.pickedAt);
        GlobalGameState.pickedAt = 0;
        loadTimings.Mark("screen");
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
        await AsyncLoadGameData(currentGameData, ct);
    }

    /// <summary>Downloads what is missing, then runs the load steps; every failure ends in the error dialog.</summary>
    public Task AsyncLoadGameData(CancellationToken screenLifetime) => UnderLoad(ct => AsyncLoadGameData(currentGameData!, ct), screenLifetime);

    // A failure elsewhere on the screen ends the load too (see OnSequenceFailed).
    private async Task UnderLoad(Func<CancellationToken, Task> body, CancellationToken screenLifetime)
    {
        using var load = CancellationTokenSource.CreateLinkedTokenSource(screenLifetime);
        loadInProgress = load;
        try
        {
            await body(load.Token);
        }
        catch (OperationCanceledException) when (load.IsCancellationRequested && !screenLifetime.IsCancellationRequested)
        {
            // Stopped by a failure that has already put up the error dialog.
        }
        finally
        {
            if (loadInProgress == load) loadInProgress = null;
        }
    }

    private async Task AsyncLoadGameData(GameData data, CancellationToken ct)
    {
        loadFinished = false;
        loadTimings ??= new LoadTimings(0);
        loadTimings.Mark("curtain");
        ShowProgress();
        CurtainIn();
        await Frames.RealSeconds(0.5, ct);
        await Frames.Next(ct);
        loadTimings.Mark("waited");
        try
        {
            if (!await AsyncDownloadContentFiles(data, ct)) return;
            loadTimings.Mark("files");
            await AsyncLoadSteps(data, ct);
        }
        catch (ContentFileError e)
        {
            Log.Error($"picture {data.itemID}: {e.Message}");
            // Every faulty file goes at once, so one Retry downloads them all again.
            foreach (var name in e.FileNames) DeleteContentFile(name);
            FailLoad(GlobalConstant.ERROR_LOAD_GAME_DATA);
            return;
        }
        catch (ProgressFileError e)
        {
            Log.Error($"picture {data.itemID}: {e.Message}");
            FailLoad(GlobalConstant.ERROR_LOAD_GAME_DATA);
            return;
        }
        catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
        {
            // Whatever else breaks a load still ends in the error dialog, never under a spinner for ever.
            Log.Error($"picture {data.itemID}: the load failed", e);
            FailLoad(GlobalConstant.ERROR_LOAD_GAME_DATA);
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
        // Every file of the picture is read and checked before anything goes on, so that all the faulty ones
        // are found (and removed) together.
        await Frames.Next(ct);
        LayoutBottomPanel();
        var files = await (PicturePrefetch.TakeDecoded(data) ?? ReadContentFiles(data));
        loadTimings?.Mark("decoded");
        ct.ThrowIfCancellationRequested();
        UploadDrawnTextures(files.map.art, files.canvas?.origin);
        ApplyPieceData(files.piece);
        loadTimings?.Mark("uploaded");
        await Frames.Next(ct);

        // 2. Stored progress, then the map.
        if (!skipFinished) LoadFinishedPiece();
        ApplyFinishedPieces();
        ApplyMap(files.map);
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
        await AsyncBuildTextures(data, ct, files.canvas);
        loadTimings?.Mark("canvases");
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
        loadTimings?.Mark("open");
        Log.Info($"picture {data.itemID} is open: {uiColors.Count} colours, {uiColors.Sum(c => c.totalItem)} regions (ms after it was picked: {loadTimings})");
        loadTimings = null;
        _ = Run(AsyncReleaseDrawnPixels, nameof(AsyncReleaseDrawnPixels));
    }

    /// <summary>
    /// Reads every content file of the picture on worker threads: the piece data, the line art and walls, and
    /// for version 2 the code and origin images. All are waited for; when any is faulty, whatever was decoded
    /// is dropped and one error names every faulty file.
    /// </summary>
    public static async Task<PictureFiles> ReadContentFiles(GameData data)
    {
        var piece = Task.Run(() => ReadPieceData(data));
        var map = Task.Run(() =>
        {
            var (art, walls) = ReadMap(data);
            return (art: LineArtLayer.From(art), walls);
        });
        var code = data.IsVersion2 ? Task.Run(() => LoadCanvasImage(data.GetMapUrl())) : null;
        var origin = data.IsVersion2 ? Task.Run(() => LoadCanvasImage(data.GetOriginImage())) : null;
        var all = new List<Task> { piece, map };
        if (code != null) all.Add(code);
        if (origin != null) all.Add(origin);
        try
        {
            await Task.WhenAll(all);
        }
        catch (Exception)
        {
            // Looked at task by task below.
        }
        var faults = all.Where(t => t.IsFaulted).SelectMany(t => t.Exception!.InnerExceptions).ToList();
        if (faults.Count == 0)
            return new PictureFiles(piece.Result, map.Result, code == null ? null : (code.Result, origin!.Result));
        if (map.IsCompletedSuccessfully) map.Result.art.Destroy();
        if (code is { IsCompletedSuccessfully: true }) code.Result.Destroy();
        if (origin is { IsCompletedSuccessfully: true }) origin.Result.Destroy();
        var contentErrors = faults.OfType<ContentFileError>().ToList();
        if (contentErrors.Count < faults.Count) throw faults.First(e => e is not ContentFileError);
        throw contentErrors.Count == 1 ? contentErrors[0] : new ContentFileError(contentErrors);
    }

    /// <summary>Frees the textures of decoded files that are not going to be shown.</summary>
    public static void DestroyPictureFiles(PictureFiles files)
    {
        files.map.art.Destroy();
        files.canvas?.code.Destroy();
        files.canvas?.origin.Destroy();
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
                t.InitTextRegion(region, color.index, LabelSizeScale);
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
    public void LoadMap(GameData data)
    {
        var (art, walls) = ReadMap(data);
        ApplyMap((LineArtLayer.From(art), walls));
    }

    /// <summary>
    /// Decodes the line art and, for version 1, parses the walls (safe on a worker thread). Both are read even
    /// when the first is faulty, so that the error names every faulty file.
    /// </summary>
    public static (Texture2D art, Dictionary<int, HashSet<int>> walls) ReadMap(GameData data)
    {
        var imageName = data.GetImageUrl();
        // The walls are parsed while the line art decodes.
        var mapName = data.GetMapUrl();
        var wallsRead = data.IsVersion2 ? null : Task.Run(() => WallMap.Load(PersistentData.PathOf(mapName)));
        Texture2D? art = null;
        var errors = new List<ContentFileError>();
        try
        {
            art = DecodeImageFile(PersistentData.PathOf(imageName), FilterMode.Trilinear, mipChain: true);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            errors.Add(new ContentFileError(imageName, "the line art is not an image", e));
        }
        if (art != null && (art.Width != DEFAULT_IMAGE_SIZE || art.Height != DEFAULT_IMAGE_SIZE))
        {
            errors.Add(new ContentFileError(imageName, $"the line art is {art.Width} x {art.Height}, not {DEFAULT_IMAGE_SIZE} x {DEFAULT_IMAGE_SIZE}"));
            art.Destroy();
            art = null;
        }
        var walls = new Dictionary<int, HashSet<int>>();
        if (wallsRead != null)
        {
            try
            {
                walls = wallsRead.GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is InvalidDataException or JsonException or IOException or UnauthorizedAccessException)
            {
                errors.Add(new ContentFileError(mapName, "the map file does not decompress or parse", e));
            }
        }
        if (errors.Count == 0) return (art!, walls);
        art?.Destroy();
        throw errors.Count == 1 ? errors[0] : new ContentFileError(errors);
    }

    /// <summary>Shows the line art and keeps the walls.</summary>
    public void ApplyMap((LineArtLayer art, Dictionary<int, HashSet<int>> walls) map)
    {
        lineArt?.Destroy();
        lineArt = map.art;
        mapLayer.Texture = lineArt.Shown;
        mapLayer.Material = lineArt.CreateMaterial();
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
    /// The usual PNGs are decoded row by row into that buffer (see <see cref="PngStreamDecoder"/>). The header
    /// is checked first: anything but a 2048 x 2048 PNG or JPEG is refused before a pixel is allocated.
    /// </summary>
    /// <exception cref="InvalidDataException">Not an image of the canvas size.</exception>
    public static Texture2D DecodeImageFile(string path, FilterMode filter, bool mipChain)
    {
        var bytes = Util.ReadFileBytes(path);
        if (!ImageHeader.Fits(bytes, DEFAULT_IMAGE_SIZE, DEFAULT_IMAGE_SIZE, out var refused, DEFAULT_IMAGE_SIZE, DEFAULT_IMAGE_SIZE))
            throw new InvalidDataException(refused);
        var (w, h, pixels) = PngStreamDecoder.TryDecode(bytes) ?? ImageCodec.Decode(bytes);
        var t = new Texture2D(1, 1, filter, mipChain);
        t.Reinitialize(w, h, pixels);
        return t;
    }

    private void FailLoad(string message)
    {
        ReleaseLoadState();
        ShowErrorOnLoadGame(message);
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
