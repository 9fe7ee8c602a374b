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

    /// <summary>How far a long task is ("Making the video 40%"); hidden when empty.</summary>
    public readonly Text lbProgress;

    private readonly Image card, track;

    private float spin;

    /// <summary>Builds the hidden dialog.</summary>
    public ProgressDialog()
    {
        Name = "progress dialog";
        Active = false;
        SizeDelta = new Vector2(300, 300);
        card = Theme.MakeCard(48);
        card.Anchor = Anchors.Stretch;
        card.SizeDelta = Vector2.Zero;
        Children.Add(card);
        track = new Image
        {
            Shape = ShapeKind.Ring,
            RingThickness = 16,
            Color = Theme.AccentSoft,
            SizeDelta = new Vector2(140, 140),
            RaycastTarget = false,
        };
        Children.Add(track);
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
        lbProgress = new Text
        {
            Name = "progress text",
            Anchor = Anchors.Bottom,
            Pivot = new Vector2(0.5f, 1),
            AnchoredPosition = new Vector2(0, -36),
            SizeDelta = new Vector2(560, 60),
            FontSize = Theme.SMALL_SIZE,
            Color = Theme.TextSecondary,
            Align = HorizontalAlign.Center,
            Wrap = false,
            Active = false,
        };
        Children.Add(lbProgress);
        Animator.OnBool(IS_DISPLAY, (n, on) =>
        {
            if (on)
            {
                OnBeginDisplay();
                SetProgressText(null);
                return DialogTweens.Show(n);
            }
            return DialogTweens.Hide(n, OnEndClose);
        });
    }

    /// <summary>True while the spinner turns.</summary>
    public bool IsLoading => imgProgress.Animator.GetBool(IS_LOADING);

    /// <summary>Shows a line of progress under the spinner (the card grows to hold it); null or empty hides it.</summary>
    public void SetProgressText(string? text)
    {
        bool on = !string.IsNullOrEmpty(text);
        lbProgress.Value = text ?? "";
        lbProgress.Active = on;
        SizeDelta = on ? new Vector2(600, 360) : new Vector2(300, 300);
        imgProgress.AnchoredPosition = track.AnchoredPosition = on ? new Vector2(0, -30) : Vector2.Zero;
        card.SizeDelta = Vector2.Zero;
    }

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
