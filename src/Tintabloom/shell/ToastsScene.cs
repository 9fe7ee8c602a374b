/*
 * Shows toasts of different lengths for checking by eye, both from a button and from an endless
 * background loop. Start builds the page, adds the DialogManager and then runs AsyncFire, which
 * calls the same static ShowToast as the button.
 */
using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Engine.UI;

namespace Tintabloom.Shell;

/// <summary>Developer scene "toasts": a short, a long and a wrapping toast at once, fired again every few seconds.</summary>
public sealed class ToastsScene : Screen
{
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
            Value = "Toasts",
            FontSize = Theme.TITLE_SIZE + 12,
            Color = Theme.TextPrimary,
            Align = HorizontalAlign.Center,
        });
        var b = Theme.MakeButton("Show a toast", true, 620);
        b.Anchor = Anchors.Top;
        b.AnchoredPosition = new Vector2(0, 520);
        b.Clicked += () => DialogManager.ShowToast("Hashtag copied", 1.5f);
        Root.Children.Add(b);
        // Added before the loop starts, so the manager is in the tree when the first toast is
        // requested.
        Root.Children.Add(new DialogManager());
        Run(AsyncFire);
    }

    private static async Task AsyncFire(CancellationToken ct)
    {
        // The loop has no exit of its own and relies on the token given to each wait. The short
        // 0.4 second gaps make the three toasts overlap; a whole round waits 8.3 seconds.
        while (true)
        {
            DialogManager.ShowToast("Oops... SONG NOT FOUND ERROR!\nPlease try again later", 6f);
            await Frames.Seconds(0.4, ct);
            DialogManager.ShowToast("Oops... SAVE VIDEO ERROR", 5f);
            await Frames.Seconds(0.4, ct);
            DialogManager.ShowToast("Hashtag copied", 4f);
            await Frames.Seconds(7.5, ct);
        }
    }
}
