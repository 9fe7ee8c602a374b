using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.Tweening;
using Tintabloom.Engine.UI.Events;

namespace Tintabloom.Engine.UI;

/// <summary>An on/off switch: a rounded track and a round knob that slides across when clicked.</summary>
public sealed class Switch : Node, IPointerClickHandler
{
    private readonly Image track;
    private readonly Image knob;
    private bool isOn;

    /// <summary>Builds the switch's parts, off.</summary>
    public Switch()
    {
        SizeDelta = new Vector2(104, 60);
        track = new Image { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Shape = ShapeKind.RoundedRectangle, CornerRadius = 30, RaycastTarget = false };
        knob = new Image { Anchor = Anchors.Left, SizeDelta = new Vector2(48, 48), Shape = ShapeKind.Circle, Color = Color.white, ShadowColor = new Color(0, 0, 0, 0.2f), ShadowBlur = 4, ShadowOffset = new Vector2(0, 2), RaycastTarget = false };
        Children.Add(track);
        Children.Add(knob);
        Place(animate: false);
    }

    /// <summary>Raised when a click (or <see cref="IsOn"/>) changes the state, with the new state.</summary>
    public event Action<bool>? Changed;

    /// <summary>Track colour when on.</summary>
    public Color OnColor { get; set; } = new(0.98f, 0.42f, 0.52f);

    /// <summary>Track colour when off.</summary>
    public Color OffColor { get; set; } = new(0.85f, 0.85f, 0.88f);

    /// <summary>When false clicks do nothing.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The state; setting it animates the knob and raises <see cref="Changed"/> on a change.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (value == isOn) return;
            isOn = value;
            Place(animate: true);
            Changed?.Invoke(value);
        }
    }

    /// <summary>Sets the state without animation or event (when showing a stored value).</summary>
    public void SetWithoutNotify(bool value)
    {
        isOn = value;
        Place(animate: false);
    }

    /// <inheritdoc/>
    protected override bool DefaultRaycastTarget => true;

    /// <inheritdoc/>
    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable && IsInteractableInHierarchy) IsOn = !IsOn;
    }

    private void Place(bool animate)
    {
        var target = new Vector2(isOn ? SizeDelta.X - 30 : 30, 0);
        var color = isOn ? OnColor : OffColor;
        knob.KillTweens();
        track.KillTweens();
        if (!animate)
        {
            knob.AnchoredPosition = target;
            track.Color = color;
            return;
        }
        knob.MoveTo(target, 0.15f).Ease(Ease.OutCubic);
        track.ColorTo(color, 0.15f);
    }
}
