using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Engine.UI;

namespace Tintabloom.Shell;

/// <summary>Developer scene "dialogs": buttons that open the progress dialog (which fails into the error dialog
/// with "Retry"), the error dialog, the rate-us dialog and toasts.</summary>
public sealed class DialogsScene : Screen
{
    /// <summary>Canvas y of the first button's centre; the others follow every <see cref="BUTTON_STEP"/>.</summary>
    public const float FIRST_BUTTON_Y = 520, BUTTON_STEP = 170;

    /// <summary>The scene's overlay.</summary>
    public DialogManager Dialogs { get; private set; } = null!;

    /// <summary>How many times the fake load ran.</summary>
    public int Loads { get; private set; }

    /// <inheritdoc/>
    protected override void Start()
    {
        CanvasScaleController.Attach(this);
        Root.Children.Add(new Image { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.Background });
        Root.Children.Add(new Text
        {
            Anchor = Anchors.TopStretch,
            Pivot = new Vector2(0.5f, 0),
            AnchoredPosition = new Vector2(0, 150),
            SizeDelta = new Vector2(-96, 100),
            Value = "Dialogs",
            FontSize = Theme.TITLE_SIZE + 12,
            Color = Theme.TextPrimary,
            Align = HorizontalAlign.Center,
        });
        Root.Children.Add(new Text
        {
            Anchor = Anchors.TopStretch,
            Pivot = new Vector2(0.5f, 0),
            AnchoredPosition = new Vector2(0, 260),
            SizeDelta = new Vector2(-96, 80),
            Value = "Tap to try each piece",
            FontSize = Theme.BODY_SIZE,
            Color = Theme.TextSecondary,
            Align = HorizontalAlign.Center,
        });
        AddButton(0, "Load (fails)", () => Run(AsyncFakeLoad));
        AddButton(1, "Error dialog", ShowLoadError);
        AddButton(2, "Rate us", () => DialogManager.ShowRateUsDialog(""));
        AddButton(3, "Toast", () => DialogManager.ShowToast("Saved to your gallery", 2f));
        AddButton(4, "Two toasts", () =>
        {
            DialogManager.ShowToast("Hashtag copied", 1.5f);
            DialogManager.ShowToast("Oops... SAVE VIDEO ERROR", 5f);
        });
        Dialogs = new DialogManager();
        Root.Children.Add(Dialogs);
    }

    /// <summary>A load that always fails: progress, close, wait 0.3 s, the error dialog with "Retry".</summary>
    private async Task AsyncFakeLoad(CancellationToken ct)
    {
        Loads++;
        DialogManager.ShowProgressDialog();
        await Frames.Seconds(2.5, ct);
        DialogManager.CloseProgressDialog();
        await Frames.Seconds(0.3, ct);
        ShowLoadError();
    }

    private void ShowLoadError() => DialogManager.ShowErrorDialog(
        "Oops... LOAD GAME DATA ERROR\nPlease check your internet connection and retry", "Retry",
        () => Run(AsyncFakeLoad));

    private void AddButton(int index, string title, Action clicked)
    {
        var b = Theme.MakeButton(title, index != 4, 620);
        b.Anchor = Anchors.Top;
        b.AnchoredPosition = new Vector2(0, FIRST_BUTTON_Y + index * BUTTON_STEP);
        b.Clicked += clicked;
        Root.Children.Add(b);
    }
}
