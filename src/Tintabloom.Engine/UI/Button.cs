using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.UI.Events;

namespace Tintabloom.Engine.UI;

/// <summary>An image that reacts to the pointer: pointer-down and click events, a pressed tint and scale.</summary>
public class Button : Image, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Vector2 scaleBeforePress;

    /// <summary>Raised on a click (press and release over the button without dragging).</summary>
    public event Action? Clicked;

    /// <summary>Raised when a press starts over the button.</summary>
    public event Action? PointerDown;

    /// <summary>When false the button ignores the pointer (and draws with <see cref="DisabledTint"/>).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Tint while pressed.</summary>
    public Color PressedTint { get; set; } = new(0.85f, 0.85f, 0.85f, 1f);

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(1f, 1f, 1f, 0.5f);

    /// <summary>Scale factor while pressed (1 = none).</summary>
    public float PressedScale { get; set; } = 0.96f;

    /// <summary>True while a pointer that went down on the button is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>True when the button and the groups above it accept input.</summary>
    public bool IsInteractable => Interactable && IsInteractableInHierarchy;

    /// <summary>Clicks the button from code, as a pointer would.</summary>
    public void Click()
    {
        if (IsInteractable) Clicked?.Invoke();
    }

    /// <inheritdoc/>
    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        scaleBeforePress = LocalScale;
        LocalScale = scaleBeforePress * PressedScale;
        PointerDown?.Invoke();
    }

    /// <inheritdoc/>
    public virtual void OnPointerUp(PointerEvent e)
    {
        if (!IsPressed) return;
        IsPressed = false;
        LocalScale = scaleBeforePress;
    }

    /// <inheritdoc/>
    public virtual void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) Clicked?.Invoke();
    }

    /// <inheritdoc/>
    protected override void OnUpdate(Core.FrameTime time)
    {
        DrawTint = !IsInteractable ? DisabledTint : IsPressed ? PressedTint : Color.white;
    }
}
