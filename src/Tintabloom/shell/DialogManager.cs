using System.Numerics;
using Tintabloom.Engine;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Engine.UI;

namespace Tintabloom.Shell;

/// <summary>
/// The dialog overlay of a screen: a full-screen dimming image and canvas group holding the progress and error
/// dialogs (always there) and the rate-us and music dialogs (made on demand); toasts go beside it. The static
/// operations act on the overlay of the screen that is showing.
/// </summary>
public sealed partial class DialogManager : Node
{
    /// <summary>Seconds from a close until the overlay is hidden.</summary>
    public const float CLOSE_STEP_SECONDS = 0.3f;

    /// <summary>The overlay of the current screen.</summary>
    public static DialogManager? instance;

    /// <summary>The dimming image; only its opacity is animated.</summary>
    public readonly Image dimImage;

    /// <summary>The progress dialog.</summary>
    public readonly ProgressDialog progressDialog;

    /// <summary>The error dialog.</summary>
    public readonly ErrorDialogController errorDialog;

    /// <summary>Opacity of the dimming when fully dimmed (a layout setting).</summary>
    public float maxAlpha = 0.45f;

    /// <summary>Opacity added or removed per frame while dimming or undimming (a layout setting).</summary>
    public float fadeSpeed = 0.06f;

    /// <summary>The dimming is fading in, or out.</summary>
    public bool requestOpenDialog, requestCloseDialog;

    /// <summary>What the error dialog's button runs, once.</summary>
    public Action? errorCallback;

    private readonly CancellationTokenSource lifetime = new();
    private CancellationTokenSource? closeSteps;

    /// <summary>Builds the hidden overlay and makes it the current one.</summary>
    public DialogManager()
    {
        Name = "dialog overlay";
        Anchor = Anchors.Stretch;
        SizeDelta = Vector2.Zero;
        Group = new CanvasGroup { Alpha = 0, BlocksRaycasts = false, Interactable = false };
        dimImage = new Image { Name = "dim", Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.Dim with { a = 0 } };
        progressDialog = new ProgressDialog();
        errorDialog = new ErrorDialogController();
        errorDialog.btnAction.Clicked += OnButtonRetryClicked;
        Children.Add(dimImage);
        Children.Add(progressDialog);
        Children.Add(errorDialog);
        musicSelectionDialogTemplate = defaultMusicSelectionDialogTemplate;
        instance = this;
    }

    /// <summary>The overlay's opacity.</summary>
    public float Opacity => Group!.Alpha;

    /// <summary>True while the overlay catches the pointer.</summary>
    public bool IsBlocking => Group!.BlocksRaycasts;

    /// <summary>The dimming image's opacity.</summary>
    public float DimAlpha => dimImage.Color.a;

    /// <summary>Number of close steps waiting to hide the overlay.</summary>
    public int PendingCloseSteps { get; private set; }

    /// <summary>False only when the current overlay is nearly transparent and neither blocks nor reacts.</summary>
    public static bool IsDialogVisible()
    {
        if (instance is not { IsDestroyed: false } d) return false;
        var g = d.Group!;
        return !(g.Alpha < 0.05f && !g.BlocksRaycasts && !g.Interactable);
    }

    /// <summary>True while the current overlay shows its progress dialog (a step is running behind it).</summary>
    public static bool IsProgressDialogShown() =>
        instance is { IsDestroyed: false } d && d.progressDialog.Animator.GetBool(ProgressDialog.IS_DISPLAY);

    /// <inheritdoc/>
    protected override void OnUpdate(FrameTime time)
    {
        UpdateDimming();
        LayoutToasts(time);
    }

    private void UpdateDimming()
    {
        var c = dimImage.Color;
        if (requestOpenDialog)
        {
            float a = c.a + fadeSpeed;
            if (a >= maxAlpha)
            {
                a = maxAlpha;
                requestOpenDialog = false;
            }
            dimImage.Color = c with { a = a };
        }
        else if (requestCloseDialog && c.a > 0)
        {
            dimImage.Color = c with { a = Math.Max(0, c.a - fadeSpeed) };
        }
    }

    /// <summary>Makes the overlay visible and blocking, starts dimming in and drops any close step still waiting,
    /// so that a close just before (a retry, a dialog replacing another) cannot hide what is being shown.</summary>
    private void OpenOverlay()
    {
        CancelCloseSteps();
        var g = Group!;
        g.Alpha = 1;
        g.BlocksRaycasts = true;
        g.Interactable = true;
        requestOpenDialog = true;
        requestCloseDialog = false;
    }

    /// <summary>Starts dimming out and the close step, unless another dialog in the overlay is still shown.</summary>
    private void CloseOverlay()
    {
        if (AnyDialogShown()) return;
        requestCloseDialog = true;
        requestOpenDialog = false;
        StartCloseStep();
    }

    private void StartCloseStep()
    {
        closeSteps ??= CancellationTokenSource.CreateLinkedTokenSource(lifetime.Token);
        PendingCloseSteps++;
        var steps = closeSteps;
        Sequence.Start(async ct =>
        {
            try
            {
                await Frames.Seconds(CLOSE_STEP_SECONDS, ct);
            }
            finally
            {
                if (closeSteps == steps) PendingCloseSteps--;
            }
            HideOverlay();
        }, "DialogManager.CloseStep", steps.Token);
    }

    private void CancelCloseSteps()
    {
        if (closeSteps == null) return;
        var steps = closeSteps;
        closeSteps = null;
        PendingCloseSteps = 0;
        steps.Cancel();
        steps.Dispose();
    }

    private void HideOverlay()
    {
        if (AnyDialogShown()) return;
        var g = Group!;
        g.Alpha = 0;
        g.BlocksRaycasts = false;
        g.Interactable = false;
    }

    /// <summary>True when some dialog of the overlay is shown (progress displayed, or a dialog in state 1).</summary>
    public bool AnyDialogShown()
    {
        foreach (var c in Children)
        {
            if (c == dimImage || c.IsDestroyed || !c.HasAnimator) continue;
            if (c.Animator.GetBool(ProgressDialog.IS_DISPLAY) || c.Animator.GetInteger(ErrorDialogController.DIALOG_STATE) == 1) return true;
        }
        return false;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        CancelCloseSteps();
        lifetime.Cancel();
        lifetime.Dispose();
        if (instance == this) instance = null;
    }

    private static DialogManager? Current(string operation)
    {
        if (instance is { IsDestroyed: false } d) return d;
        Log.Warn($"dialogs: {operation} with no dialog overlay on this screen");
        return null;
    }
}
