using System.Numerics;
using Tintabloom.Engine;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Scheduling;

namespace Tintabloom.Shell;

public sealed partial class DialogManager
{
    /// <summary>Seconds from a toast starting to hide until it is destroyed.</summary>
    public const float TOAST_HIDE_SECONDS = 0.5f;

    /// <summary>Distance of the lowest toast from the bottom edge (clear of a tab bar).</summary>
    public float toastBottomMargin = 230;

    /// <summary>Horizontal offset of the toasts from the window's centre (a screen may centre them on its content).</summary>
    public float toastCenterX;

    /// <summary>Gap between stacked toasts.</summary>
    public float toastGap = 20;

    /// <summary>Makes a toast.</summary>
    public Func<ToastDialogController> toastTemplate = () => new ToastDialogController();

    private readonly List<ToastDialogController> toasts = [];

    /// <summary>The toasts on screen, oldest first.</summary>
    public IReadOnlyList<ToastDialogController> Toasts => toasts;

    /// <summary>Shows a toast for <paramref name="length"/> seconds beside the overlay, so that it neither dims nor blocks.
    /// Toasts do not queue: each call makes its own and they stack upwards.</summary>
    public static void ShowToast(string message, float length)
    {
        if (Current(nameof(ShowToast)) is not { } d) return;
        if (d.Parent is not { } parent)
        {
            Log.Warn("dialogs: the overlay has no parent to put a toast beside");
            return;
        }
        var toast = d.toastTemplate();
        toast.SetTitle(message);
        parent.Children.Insert(parent.Children.IndexOf(d) + 1, toast);
        d.toasts.Add(toast);
        toast.AnchoredPosition = new Vector2(d.toastCenterX, -d.SlotOffset(d.toasts.Count - 1));
        toast.Destroyed += t => d.toasts.Remove((ToastDialogController)t);
        toast.Animator.SetInteger(ErrorDialogController.DIALOG_STATE, 1);
        float seconds = float.IsFinite(length) ? Math.Max(0, length) : 2f;
        Sequence.Start(async ct =>
        {
            await Frames.Seconds(seconds, ct);
            if (toast.IsDestroyed) return;
            toast.Animator.SetInteger(ErrorDialogController.DIALOG_STATE, 2);
            await Frames.Seconds(TOAST_HIDE_SECONDS, ct);
            toast.Destroy();
        }, "DialogManager.Toast", d.lifetime.Token);
    }

    private static readonly List<(string message, float length)> later = [];

    /// <summary>The toasts kept for the menu, oldest first.</summary>
    public static IReadOnlyList<string> LaterToasts
    {
        get { lock (later) return later.Select(t => t.message).ToList(); }
    }

    /// <summary>
    /// Keeps a toast for the menu, which shows it once its catalogue is on screen (<see cref="ShowLaterToasts"/>): a
    /// screen about to hand over (the start screen) would take a toast of its own down with it.
    /// </summary>
    public static void ShowToastLater(string message, float length)
    {
        lock (later) later.Add((message, length));
    }

    /// <summary>Shows the toasts kept for later, each once.</summary>
    public static void ShowLaterToasts()
    {
        foreach (var (message, length) in TakeLaterToasts()) ShowToast(message, length);
    }

    /// <summary>Takes the toasts kept for later off the list, oldest first.</summary>
    public static List<(string message, float length)> TakeLaterToasts()
    {
        lock (later)
        {
            var due = later.ToList();
            later.Clear();
            return due;
        }
    }

    // The newest toast sits lowest; older ones stack above it.
    private float SlotOffset(int indexFromOldest)
    {
        float y = toastBottomMargin;
        for (int i = toasts.Count - 1; i > indexFromOldest; i--) y += toasts[i].SizeDelta.Y + toastGap;
        return y;
    }

    private void LayoutToasts(FrameTime time)
    {
        if (toasts.Count == 0) return;
        float k = 1 - MathF.Exp(-time.UnscaledDeltaTime * 16f);
        for (int i = 0; i < toasts.Count; i++)
        {
            var t = toasts[i];
            var target = new Vector2(toastCenterX, -SlotOffset(i));
            t.AnchoredPosition += (target - t.AnchoredPosition) * k;
        }
    }
}
