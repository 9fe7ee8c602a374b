using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI.Events;

namespace Tintabloom.Engine.UI;

/// <summary>A horizontal slider: a rounded track, a fill up to the value and a round handle; press or drag to set it.</summary>
public sealed class Slider : Node, IPointerDownHandler, IBeginDragHandler, IDragHandler
{
    private readonly Image track;
    private readonly Image fill;
    private readonly Image handle;
    private float value;

    /// <summary>Builds the slider's parts.</summary>
    public Slider()
    {
        SizeDelta = new Vector2(400, 48);
        track = new Image { Anchor = new Anchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f)), SizeDelta = new Vector2(0, 12), Shape = ShapeKind.RoundedRectangle, CornerRadius = 6, Color = new Color(0.88f, 0.88f, 0.9f), RaycastTarget = false };
        fill = new Image { Anchor = new Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)), Pivot = new Vector2(0, 0.5f), SizeDelta = new Vector2(0, 12), Shape = ShapeKind.RoundedRectangle, CornerRadius = 6, RaycastTarget = false };
        handle = new Image { Anchor = Anchors.Left, SizeDelta = new Vector2(40, 40), Shape = ShapeKind.Circle, Color = Color.white, ShadowColor = new Color(0, 0, 0, 0.25f), ShadowBlur = 6, ShadowOffset = new Vector2(0, 2), RaycastTarget = false };
        Children.Add(track);
        Children.Add(fill);
        Children.Add(handle);
        FillColor = new Color(0.98f, 0.45f, 0.55f);
    }

    /// <summary>Raised when the value changes through the pointer or <see cref="Value"/>.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Smallest value.</summary>
    public float MinValue { get; set; }

    /// <summary>Largest value.</summary>
    public float MaxValue { get; set; } = 1f;

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>When false the pointer does nothing.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Colour of the filled part of the track.</summary>
    public Color FillColor
    {
        get => fill.Color;
        set => fill.Color = value;
    }

    /// <summary>The value, clamped to [MinValue, MaxValue].</summary>
    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
            if (WholeNumbers) v = MathF.Round(v);
            if (v == this.value) return;
            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0 : (value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0, 1);
    }

    /// <inheritdoc/>
    protected override bool DefaultRaycastTarget => true;

    /// <inheritdoc/>
    public void OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEvent e) => SetFromPointer(e.Position);

    /// <inheritdoc/>
    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 screen)
    {
        if (!Interactable || !IsInteractableInHierarchy) return;
        var local = ScreenToLocal(screen);
        var r = Rect;
        float inset = handle.SizeDelta.X / 2;
        float usable = Math.Max(1, r.Width - inset * 2);
        NormalizedValue = (local.X - r.X - inset) / usable;
    }

    /// <inheritdoc/>
    protected override void OnLayout()
    {
        float inset = handle.SizeDelta.X / 2;
        float usable = Math.Max(0, Rect.Width - inset * 2);
        float x = inset + usable * NormalizedValue;
        fill.SizeDelta = new Vector2(x, fill.SizeDelta.Y);
        handle.AnchoredPosition = new Vector2(x, 0);
    }
}
