using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;

namespace Tintabloom.Shell;

/// <summary>The progress dialog: a small card with a turning ring, driven by "IsDisplay"; the ring turns while "IsLoading" is set.</summary>
public sealed class ProgressDialog : Node
{
    /// <summary>Animator parameter: the dialog is shown.</summary>
    public const string IS_DISPLAY = "IsDisplay";

    /// <summary>Animator parameter of the spinner: it turns.</summary>
    public const string IS_LOADING = "IsLoading";

    /// <summary>The spinner.</summary>
    public readonly Image imgProgress;

    private float spin;

    /// <summary>Builds the hidden dialog.</summary>
    public ProgressDialog()
    {
        Name = "progress dialog";
        Active = false;
        SizeDelta = new Vector2(300, 300);
        var card = Theme.MakeCard(48);
        card.Anchor = Anchors.Stretch;
        card.SizeDelta = Vector2.Zero;
        Children.Add(card);
        Children.Add(new Image
        {
            Shape = ShapeKind.Ring,
            RingThickness = 16,
            Color = Theme.AccentSoft,
            SizeDelta = new Vector2(140, 140),
            RaycastTarget = false,
        });
        imgProgress = new Image
        {
            Name = "spinner",
            Shape = ShapeKind.Ring,
            RingThickness = 16,
            Color = Theme.Accent,
            SizeDelta = new Vector2(140, 140),
            Fill = FillMethod.Radial360,
            FillAmount = 0.3f,
            RaycastTarget = false,
        };
        Children.Add(imgProgress);
        Animator.OnBool(IS_DISPLAY, (n, on) =>
        {
            if (on)
            {
                OnBeginDisplay();
                return DialogTweens.Show(n);
            }
            return DialogTweens.Hide(n, OnEndClose);
        });
    }

    /// <summary>True while the spinner turns.</summary>
    public bool IsLoading => imgProgress.Animator.GetBool(IS_LOADING);

    /// <summary>Start of the show animation: the spinner starts turning.</summary>
    public void OnBeginDisplay() => imgProgress.Animator.SetBool(IS_LOADING, true);

    /// <summary>End of the hide animation: the spinner stops.</summary>
    public void OnEndClose() => imgProgress.Animator.SetBool(IS_LOADING, false);

    /// <inheritdoc/>
    protected override void OnUpdate(FrameTime time)
    {
        if (!IsLoading) return;
        spin += time.UnscaledDeltaTime;
        // The arc chases itself: the head runs faster than the tail, so it grows and shrinks as it turns.
        imgProgress.FillOrigin = (spin * 300f) % 360f;
        imgProgress.FillAmount = 0.22f + 0.5f * (0.5f + 0.5f * MathF.Sin(spin * 4.2f));
    }
}
