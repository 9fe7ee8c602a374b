/*
 * Lets a developer pick two folders and run CodeImageGenerator without blocking the screen. Start
 * builds the form, and Update passes the input to both text fields, of which only a focused one
 * takes keys. The button copies the paths, runs the generator on a worker and writes its result to
 * the status line, with a flag that admits one run at a time.
 */
using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Tools;

/// <summary>The generator screen: an input folder with "PAINTDATA.txt" and its point files, an output folder, and a button that writes "MAP.png".</summary>
public sealed class GeneratorScene : Screen
{
    /// <summary>
    /// Assigned in Start, so Status can be read only after that.
    /// </summary>
    private Text status = null!;
    private bool running;

    /// <summary>The input folder field.</summary>
    public DevTextField txtFolderInput { get; } = new(Path.Combine(Directory.GetCurrentDirectory(), "paintdata"));

    /// <summary>The output folder field.</summary>
    public DevTextField txtFolderOutput { get; } = new(Path.Combine(Directory.GetCurrentDirectory(), "paintdata-out"));

    /// <summary>The last result shown.</summary>
    public string Status => status.Value;

    /// <summary>The run under way, if any (tests wait on it).</summary>
    public Task? Running { get; private set; }

    /// <inheritdoc/>
    protected override void Start()
    {
        Root.Children.Add(new Image { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.Background });
        Root.Children.Add(Label("Code image generator", 48, -360, Theme.Accent));
        Root.Children.Add(Label("Input folder (PAINTDATA.txt and point files)", 28, -250, Theme.TextSecondary));
        Root.Children.Add(Field(txtFolderInput, -190));
        Root.Children.Add(Label("Output folder (MAP.png)", 28, -100, Theme.TextSecondary));
        Root.Children.Add(Field(txtFolderOutput, -40));
        var gen = Theme.MakeButton("Generate");
        gen.Anchor = Anchors.Center;
        gen.AnchoredPosition = new Vector2(0, 90);
        gen.Clicked += OnButtonGenClicked;
        Root.Children.Add(gen);
        status = Label("", 28, 220, Theme.TextPrimary);
        // Error messages and paths can be long, so this label wraps and gets 160 units of height
        // instead of the 60 that Label gives.
        status.Wrap = true;
        status.Size = new Vector2(860, 160);
        Root.Children.Add(status);
        // Each field only sets its own focus, so the other one is cleared here; otherwise both
        // would receive the same typing.
        txtFolderInput.Clicked += () => txtFolderOutput.Focused = false;
        txtFolderOutput.Clicked += () => txtFolderInput.Focused = false;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        txtFolderInput.Type(Input);
        txtFolderOutput.Type(Input);
    }

    /// <summary>Generates "MAP.png" on a worker and shows the outcome.</summary>
    public void OnButtonGenClicked()
    {
        // A click during a run is ignored, which keeps two runs from writing to the output at once
        // and keeps Running on the current task.
        if (running) return;
        running = true;
        // Both paths are read before the worker starts, so typing during the run changes neither
        // the job nor the path reported at the end.
        var input = txtFolderInput.Value;
        var output = txtFolderOutput.Value;
        status.Value = "Generating…";
        Running = Run(async ct =>
        {
            // Generate reports expected failures as text and returns null on success. The token
            // can stop the work only before it starts, as Generate does not receive it.
            var error = await Task.Run(() => CodeImageGenerator.Generate(input, output), ct);
            status.Value = error is null ? $"Wrote {Path.Combine(output, CodeImageGenerator.OUTPUT_FILE)}" : $"Nothing written: {error}";
            running = false;
        }, nameof(OnButtonGenClicked));
    }

    /// <summary>
    /// The y value is an offset from the screen centre that grows downwards: the heading sits at
    /// -360 and the status at 220.
    /// </summary>
    private static Text Label(string value, float size, float y, Engine.Graphics.Color color) => new()
    {
        Value = value, FontSize = size, Color = color, Anchor = Anchors.Center, Size = new Vector2(860, 60), AnchoredPosition = new Vector2(0, y),
        Align = HorizontalAlign.Center,
    };

    private static DevTextField Field(DevTextField field, float y)
    {
        field.Anchor = Anchors.Center;
        field.Size = new Vector2(860, 64);
        field.AnchoredPosition = new Vector2(0, y);
        return field;
    }
}
