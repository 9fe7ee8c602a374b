namespace Tintabloom.Engine.Tweening;

/// <summary>One animated value: when it starts it reads its start value, then applies the eased progress each frame.</summary>
public sealed class Tween
{
    private readonly Func<Action<float>> begin;
    private Action<float>? apply;

    /// <summary>Creates a tween of <paramref name="duration"/> seconds; <paramref name="begin"/> runs when it starts and returns the setter of progress 0..1.</summary>
    public Tween(float duration, Func<Action<float>> begin)
    {
        Duration = Math.Max(0f, duration);
        this.begin = begin;
    }

    /// <summary>Length in seconds.</summary>
    public float Duration { get; }

    /// <summary>Wait before the tween starts, in seconds.</summary>
    public float Delay { get; set; }

    /// <summary>The easing curve.</summary>
    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>Called after each application with the raw progress 0..1.</summary>
    public Action<float>? Updated { get; set; }

    internal bool Started => apply != null;

    internal float End => Delay + Duration;

    internal void Sample(float elapsed)
    {
        if (elapsed < Delay && Duration > 0) return;
        apply ??= begin();
        float t = Duration <= 0 ? 1f : Math.Clamp((elapsed - Delay) / Duration, 0f, 1f);
        apply(Easing.Evaluate(Ease, t));
        Updated?.Invoke(t);
    }
}
