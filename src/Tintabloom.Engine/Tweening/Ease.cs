/*
 * Names the curve that Tween.Sample passes to Easing.Evaluate with progress clamped to 0..1;
 * tweens default to OutQuad.
 */
namespace Tintabloom.Engine.Tweening;

/// <summary>Easing curves for tweens.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    InOutBack,
    OutElastic,
    OutBounce,
}
