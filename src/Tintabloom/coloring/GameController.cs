using Tintabloom.Coloring.Fill;
using Tintabloom.Data;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;

namespace Tintabloom.Coloring;

/// <summary>
/// The coloring screen (screen 1): loads the picked picture, lets the user fill its regions colour by colour,
/// keeps the progress, and ends with the finished-art animation and the finish panel. Split by concern into
/// partial files (loading, taps, palette, labels, hints, end, save, export, layout).
/// </summary>
public sealed partial class GameController : Screen, IGameController
{
    public const int DEFAULT_IMAGE_SIZE = 2048;
    public const int DEFAULT_HALF_IMAGE_SIZE = 1024;
    public const int DEFAULT_GIF_IMAGE_SIZE = 512;
    public const int THUMB_SIZE = 450;
    public const int BOTTOM_PANEL_HEIGHT_NO_BANNER = 260;
    public const float COLOR_STEP = 0.00390625f;
    public const string MESSAGE_SAVE_IMAGE_SUCCESS = "Save image successfully!";
    public const string MESSAGE_GENERATE_VIDEO_ERROR = "Generate video error!";
    public const string CURRENT_DELAY_FINISHED = "current_delay_game_finished";

    /// <summary>Shader keyword enabled on the highlight and mask materials.</summary>
    public const string TEST_MASK_KEYWORD = "BRINDLEWICK_TEST_MASK";

    /// <summary>The coloring screen showing now, if any.</summary>
    public static GameController? instance;

    /// <summary>Pictures finished since the program started (the rating rule resets it).</summary>
    public static int totalFinishedGame;

    /// <summary>The picture being colored.</summary>
    public GameData? currentGameData;

    /// <summary>One entry per palette colour, in piece-file order.</summary>
    public List<UIColor> uiColors = new();

    /// <summary>The pending label list.</summary>
    public List<UITextRegion> uiTextRegions = new();

    /// <summary>The regions the user has filled, in order.</summary>
    public List<FinishedPiece> listFinishedPiece = new();

    /// <summary>Walls of a version-1 picture, row to wall columns; empty for version 2.</summary>
    public Dictionary<int, HashSet<int>> scanLineWallPixels = new();

    /// <summary>The selected palette colour.</summary>
    public UIColor? currentSelectedColor;

    /// <summary>
    /// A blank template of new canvases. Left unmade: a new texture is already all (0, 0, 0, 0), and keeping
    /// a 16 MB copy of nothing for the whole visit only costs memory. Set it to start canvases from another image.
    /// </summary>
    public Texture2D? defaultHintTexture;

    /// <summary>The code image.</summary>
    public Texture2D? hintFillTexture;

    /// <summary>The fill texture: palette colours (version 1) or the region mask (version 2).</summary>
    public Texture2D? originMaskTexture;

    /// <summary>The origin image of a version-2 picture.</summary>
    public Texture2D? originTexture;

    /// <summary>The runs of every region, so that a tap replays them instead of searching.</summary>
    public RegionRunCache regionRuns = new();

    public int totalColorFinished;
    public bool gamePlaying;
    public bool gameChanged;
    public bool skipFinished;
    public bool replay;
    public bool requestAnimateFinished;
    public bool requestShowRateUs;
    public float topPaddingSafeArea, bottomPaddingSafeArea;
    public int totalLoadPerFrame = 10, frameDelayEachLoading = 3, countFrameProgress;
    public int totalRegion, totalUseHint, totalCollectHint;

    /// <summary>Rating intervals: the rating dialog comes after every n-th finished picture.</summary>
    public List<int> listGameFinishedDelay = new() { 3, 5 };

    /// <summary>The page the rating dialog opens; while none is configured the game never asks for a rating.</summary>
    public string andStoreUrl = "";

    /// <summary>Save and share of the finished picture for this visit.</summary>
    public readonly WorkExporter exporter = new() { shareTitle = "Tintabloom", shareContent = "My coloring in Tintabloom #Tintabloom" };

    /// <summary>Materials of the screen: highlight of the selected colour, origin through the mask, and the two compositions.</summary>
    public readonly Material hintMaterial = new("hint_highlight");
    public readonly Material maskOriginMat = new("mask_origin");
    public readonly Material maskRegionWithColorMat = new("mask_origin");
    public readonly Material combine2ImageMat = new("combine_images");

    /// <summary>Set while back, next or replay runs, so a second press is ignored.</summary>
    public bool navigationBusy;

    /// <summary>True once loading reached play or the end; false while loading or after a load error.</summary>
    public bool loadFinished;

    // Phase times of the load under way, for the log.
    private LoadTimings? loadTimings;

    private CancellationTokenSource? loadInProgress;

    /// <summary>The last load error shown, for diagnostics and tests.</summary>
    public string? lastLoadError;

    /// <summary>Called with the picture and its counters when achievements are due (the achievement engine hooks in here).</summary>
    public static Action<AchievementReport>? achievementReporter;

    /// <inheritdoc/>
    protected override void Start()
    {
        instance = this;
        ScreenInfo.KeepAwake = true;
        requestAnimateFinished = false;
        gamePlaying = false;
        gameChanged = false;
        totalColorFinished = 0;
        hintMaterial.EnableKeyword(TEST_MASK_KEYWORD);
        maskOriginMat.EnableKeyword(TEST_MASK_KEYWORD);
        maskRegionWithColorMat.EnableKeyword(TEST_MASK_KEYWORD);
        BuildLayout();
        BuildFinder();
        BuildShell();
        BuildChoicePanel();
        _ = Run(AsyncLayoutFunctionButtons, nameof(AsyncLayoutFunctionButtons));
        ApplySafeArea();
        _ = Run(AsyncPlayGame, nameof(AsyncPlayGame));
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        RelayoutFinishAfterResize();
        RefitAfterResize();
        HandleKeys();
        UpdateLabelsPerFrame();
        UpdateFinder();
        AutosaveProgress();
    }

    /// <inheritdoc/>
    protected override void OnPause(bool paused) => OnApplicationPause(paused);

    /// <summary>Quitting saves nothing of its own (the pause before it did).</summary>
    public void OnApplicationQuit() { }

    /// <inheritdoc/>
    protected override void OnQuit() => OnApplicationPause(true);

    /// <inheritdoc/>
    protected override void Cleanup()
    {
        CleanUp();
        if (instance == this) instance = null;
    }

    private void ApplySafeArea()
    {
        var safe = ScreenInfo.SafeArea;
        float w = Math.Max(1, ScreenInfo.Width);
        topPaddingSafeArea = safe.Y * 1080f / w;
        bottomPaddingSafeArea = (ScreenInfo.Height - safe.Height - safe.Y) * 1080f / w;
        topControlPanel.SizeDelta += new System.Numerics.Vector2(0, topPaddingSafeArea);
        colorPanel.SizeDelta += new System.Numerics.Vector2(0, bottomPaddingSafeArea);
    }
}
