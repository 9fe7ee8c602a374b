using System.Numerics;
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>
/// The first screen of a run: shows how far the content build has come and waits for the content server, then
/// opens the menu, or the coloring screen on the picture asked for on the command line (back then leads to the menu).
/// </summary>
public sealed class StartupScreen : Screen
{
    private readonly Func<IProgress<StartupProgress>, CancellationToken, Task<string?>> prepare;
    private readonly int? pictureId;
    private Text status = null!;
    private Image barTrack = null!;
    private Image barFill = null!;
    private string line = "Preparing pictures…";

    /// <summary>Creates the screen; <paramref name="prepare"/> builds and serves the content and returns an error text, or null.</summary>
    public StartupScreen(Func<IProgress<StartupProgress>, CancellationToken, Task<string?>> prepare, int? pictureId)
    {
        this.prepare = prepare;
        this.pictureId = pictureId;
    }

    /// <summary>The last progress line shown.</summary>
    public string StatusLine => line;

    /// <summary>How full the progress bar is (0 to 1), or null while it is hidden.</summary>
    public float? BarFraction { get; private set; }

    /// <inheritdoc/>
    protected override void Start()
    {
        // The menu's scale, so that the title and a dialog keep their size in a wide window.
        MenuCanvasScale.Attach(this);
        Root.Children.Add(new Image { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.Background });
        Root.Children.Add(new Text { Value = "Tintabloom", FontSize = 96, Anchor = Anchors.Center, Size = new Vector2(900, 140), AnchoredPosition = new Vector2(0, -120), Align = HorizontalAlign.Center, Color = Theme.Accent });
        status = new Text { Value = line, FontSize = 36, Anchor = Anchors.Center, Size = new Vector2(960, 200), AnchoredPosition = new Vector2(0, 60), Align = HorizontalAlign.Center, Color = Theme.TextSecondary };
        Root.Children.Add(status);
        barFill = new Image { Anchor = new Anchors(Vector2.Zero, new Vector2(0, 1)), SizeDelta = Vector2.Zero, Color = Theme.Accent, CornerRadius = 8 };
        barTrack = new Image
        {
            Anchor = Anchors.Center, Size = new Vector2(480, 16), AnchoredPosition = new Vector2(0, 150), Color = Theme.Divider,
            CornerRadius = 8, Active = false, Children = { barFill },
        };
        Root.Children.Add(barTrack);
        Root.Children.Add(new DialogManager());
        _ = Run(AsyncStart, nameof(AsyncStart));
    }

    private async Task AsyncStart(CancellationToken ct)
    {
        var progress = new LineProgress(this);
        Show("Preparing pictures…");
        string? error;
        try
        {
            error = await prepare(progress, ct);
        }
        catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
        {
            Log.Error("start-up: the content could not be prepared", e);
            error = "The pictures could not be prepared: " + e.Message;
        }
        if (error != null)
        {
            // Never a dead end: the reason stays on the screen and Retry prepares again once it is lifted.
            Show(error);
            DialogManager.ShowErrorDialog(error, "Retry", () => Run(AsyncStart, nameof(AsyncStart)));
            return;
        }
        if (pictureId is not { } id)
        {
            Screens.Load(0);
            return;
        }
        Show("Finding the picture…");
        GlobalGameState.pickedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        var pick = await PictureCatalogue.FindAsync(id, ct);
        if (pick == null)
        {
            Log.Warn($"no picture {id} in the catalogue; showing the menu");
            DialogManager.ShowToastLater(string.Format(System.Globalization.CultureInfo.InvariantCulture, GlobalConstant.MESSAGE_NO_PICTURE, id), 4f);
            Screens.Load(0);
            return;
        }
        GlobalGameState.pickedItem = pick;
        GlobalGameState.requestReplay = false;
        PicturePrefetch.Start(pick);
        Screens.Load(1);
    }

    private void Show(StartupProgress p)
    {
        Show(p.Text);
        BarFraction = p.Fraction is { } f ? Math.Clamp(f, 0f, 1f) : null;
        barTrack.Active = BarFraction is not null;
        barFill.Anchor = new Anchors(Vector2.Zero, new Vector2(BarFraction ?? 0, 1));
    }

    private void Show(string text)
    {
        BarFraction = null;
        if (barTrack != null) barTrack.Active = false;
        line = text;
        status.Value = text;
        Console.WriteLine(text);
    }

    private sealed class LineProgress(StartupScreen screen) : IProgress<StartupProgress>
    {
        // Reported from the build's worker thread; the text is picked up on the main thread.
        public void Report(StartupProgress value) => screen.Host.Scheduler.Context.Post(_ => { if (!screen.IsCleanedUp) screen.Show(value); }, null);
    }
}
