/*
 * Draws a two-state switch whose look depends on one number, the knob's progress from off to on.
 * SetOn records the wanted state and either jumps there or leaves OnUpdate to move the progress a
 * little each frame. Both ways end in Place, which derives the knob's position and the track
 * colour from it. A click does not change the state by itself: the owner handles Clicked and calls
 * SetOn.
 */
using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;

namespace Tintabloom.Shell;

/// <summary>An on/off switch: a rounded track (accent when on) with a white knob that slides across.</summary>
public sealed class SwitchButton : Button
{
    /// <summary>Size of the track.</summary>
    public static readonly Vector2 TrackSize = new(124, 72);

    private const float KNOB = 58;
    private readonly Image knob;
    /// <summary>
    /// Linear progress from 0 (off) to 1 (on); easing is applied only in Place.
    /// </summary>
    private float position;

    /// <summary>Builds a switch that is off.</summary>
    public SwitchButton()
    {
        Shape = ShapeKind.RoundedRectangle;
        CornerRadius = TrackSize.Y / 2;
        SizeDelta = TrackSize;
        Color = Theme.SwitchOff;
        PressedScale = 1f;
        knob = new Image
        {
            Name = "knob",
            Anchor = Anchors.Left,
            SizeDelta = new Vector2(KNOB, KNOB),
            Shape = ShapeKind.Circle,
            Color = Color.white,
            ShadowColor = new Color(0.1f, 0.1f, 0.2f, 0.22f),
            ShadowBlur = 8,
            ShadowOffset = new Vector2(0, 2),
            RaycastTarget = false,
        };
        Children.Add(knob);
        Place();
    }

    /// <summary>Whether the switch shows on.</summary>
    public bool IsOn { get; private set; }

    /// <summary>Shows on or off; <paramref name="animate"/> slides the knob, otherwise it jumps.</summary>
    public void SetOn(bool on, bool animate = true)
    {
        IsOn = on;
        if (!animate)
        {
            position = on ? 1 : 0;
            Place();
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate(FrameTime time)
    {
        base.OnUpdate(time);
        float target = IsOn ? 1 : 0;
        if (position == target) return;
        // A full slide takes 0.16 seconds, so a 0.016 second frame moves a tenth. Min and Max stop
        // exactly at the target, which lets the equality test above end the motion.
        float step = time.UnscaledDeltaTime / 0.16f;
        position = target > position ? Math.Min(target, position + step) : Math.Max(target, position - step);
        Place();
    }

    private void Place()
    {
        float e = Tintabloom.Engine.Tweening.Easing.Evaluate(Tintabloom.Engine.Tweening.Ease.InOutQuad, position);
        // The inset is (72 - 58) / 2 = 7, so the knob's centre runs from 36 to 88 and keeps 7
        // units free at either end of the 124 wide track.
        float inset = (TrackSize.Y - KNOB) / 2;
        knob.AnchoredPosition = new Vector2(inset + KNOB / 2 + e * (TrackSize.X - KNOB - 2 * inset), 0);
        var off = Theme.SwitchOff;
        var on = Theme.Accent;
        Color = new Color(off.r + (on.r - off.r) * e, off.g + (on.g - off.g) * e, off.b + (on.b - off.b) * e, 1);
    }
}
