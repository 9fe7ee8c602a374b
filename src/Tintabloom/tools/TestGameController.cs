using System.Numerics;
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Engine.UI;

namespace Tintabloom.Tools;

/// <summary>
/// The highlighting test screen: a picture's code image on the hint layer with the highlighting material in its
/// test mode, and the palette the coloring screen would build from the piece file. Pressing a colour highlights
/// its regions.
/// </summary>
public sealed class TestGameController : Screen
{
    /// <summary>The shader keyword of the test mode.</summary>
    public const string TEST_KEYWORD = "BRINDLEWICK_TEST_MASK";

    private readonly Material hintMaterial = new("hint_highlight");
    private Texture2D? codeImage;
    // An empty fill texture: in test mode the shader only highlights where nothing is filled.
    private readonly Texture2D emptyFill = new(1, 1);
    private Image hintLayer = null!;
    // The code image itself, faint, so the shapes show under the highlight.
    private Image codeShadow = null!;
    private Text status = null!;

    public TestGameController(string? pieceUrl, string? mapUrl)
    {
        PieceUrl = pieceUrl;
        MapUrl = mapUrl;
    }

    /// <summary>The gzip piece file.</summary>
    public string? PieceUrl { get; }

    /// <summary>The code image.</summary>
    public string? MapUrl { get; }

    /// <summary>The palette list.</summary>
    public ListColorController listColorController { get; } = new() { Name = "scrollColorList", Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero };

    /// <summary>The palette colours.</summary>
    public List<UIColor> uiColors { get; } = new();

    /// <summary>The colour selected last, or null.</summary>
    public UIColor? currentSelectedColor { get; private set; }

    /// <summary>The material of the hint layer.</summary>
    public Material HintMaterial => hintMaterial;

    /// <summary>Set once the files are loaded (or failed: see <see cref="Status"/>).</summary>
    public bool Loaded { get; private set; }

    /// <summary>What the screen says.</summary>
    public string Status => status.Value;

    /// <inheritdoc/>
    protected override void Start()
    {
        hintMaterial.EnableKeyword(TEST_KEYWORD);
        hintMaterial.SetTexture("_FillTex", emptyFill);
        hintMaterial.SetColor("_MainColor", Shell.Theme.Accent);
        Root.Children.Add(new Image { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Shell.Theme.Surface });
        // The canvas fills the room between the status line and the palette, square.
        var canvas = new Node { Anchor = Anchors.Stretch, SizeDelta = new Vector2(-40, -420), AnchoredPosition = new Vector2(0, -70) };
        codeShadow = new Image { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = new Color(1, 1, 1, 0.25f), PreserveAspect = true, Active = false };
        hintLayer = new Image { Name = "hintLayer", Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Color.white, PreserveAspect = true, Active = false };
        canvas.Children.Add(codeShadow);
        canvas.Children.Add(hintLayer);
        Root.Children.Add(canvas);
        status = new Text { Value = "Loading…", FontSize = 30, Anchor = Anchors.TopStretch, SizeDelta = new Vector2(-40, 80), AnchoredPosition = new Vector2(0, 30), Align = HorizontalAlign.Center, Color = Shell.Theme.TextSecondary };
        Root.Children.Add(status);
        var panel = new Image { Anchor = Anchors.BottomStretch, Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, 260), Color = Shell.Theme.Card };
        panel.Children.Add(listColorController);
        Root.Children.Add(panel);
        _ = Run(AsyncLoad, nameof(AsyncLoad));
    }

    private async Task AsyncLoad(CancellationToken ct)
    {
        await Frames.Next(ct);
        if (PieceUrl is null || MapUrl is null)
        {
            status.Value = "No picture: pass --piece FILE --map FILE (a version-2 piece file and its code image)";
            Loaded = true;
            return;
        }
        try
        {
            var (code, colors) = await Task.Run(() => (Texture2D.Decode(File.ReadAllBytes(MapUrl), FilterMode.Point), PieceFile.Load(PieceUrl, 2)), ct);
            if (IsCleanedUp)
            {
                code.Destroy();
                return;
            }
            codeImage = code;
            codeImage.Apply();
            hintMaterial.SetTexture("_MainTex", codeImage);
            hintLayer.Texture = codeImage;
            hintLayer.Material = hintMaterial;
            hintLayer.Active = true;
            codeShadow.Texture = codeImage;
            codeShadow.Active = true;
            foreach (var color in colors.colors)
            {
                var ui = new UIColor { colorData = color, totalItem = color.regions.Count };
                uiColors.Add(ui);
                if (ui.totalItem == 0) continue;
                var button = new UINumberController();
                button.SetColorNumber(ui);
                button.SetProgressText(0, ui.totalItem);
                button.SetProgress(0);
                ui.colorButton = button;
                button.Clicked += () => Select(button);
                listColorController.AddItem(button);
            }
            listColorController.Init();
            status.Value = $"{Path.GetFileName(Path.GetDirectoryName(PieceUrl))}: {uiColors.Count} colours; press one to highlight its regions";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException or ArgumentException)
        {
            status.Value = "Could not load the picture: " + e.Message;
        }
        Loaded = true;
    }

    /// <summary>Selects a palette button (without the click sound) and highlights its colour's range.</summary>
    public void Select(UINumberController controller)
    {
        if (controller.isSelected || controller.uiColor is null) return;
        currentSelectedColor?.colorButton?.SetSelected(false);
        controller.SetSelected(true);
        currentSelectedColor = controller.uiColor;
        var data = controller.uiColor.colorData;
        hintMaterial.SetFloat("_MinR", data.minR / 256f);
        hintMaterial.SetFloat("_MaxR", data.maxR / 256f);
        hintMaterial.SetFloat("_MinG", data.minG / 256f);
        hintMaterial.SetFloat("_MaxG", data.maxG / 256f);
    }

    /// <inheritdoc/>
    protected override void Cleanup()
    {
        codeImage?.Destroy();
        emptyFill.Destroy();
    }
}
