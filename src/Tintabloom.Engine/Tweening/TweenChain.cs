using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.UI;

namespace Tintabloom.Engine.Tweening;

/// <summary>
/// Tweens on a node's clock: tweens added together run in parallel; <see cref="Then"/> starts a new step that
/// begins when the previous one ends. Time is unscaled unless <see cref="Scaled"/> is called, and advances by
/// the host's frame time, so the headless fixed step gives the same values every run.
/// </summary>
public sealed class TweenChain
{
    private readonly List<List<Tween>> steps = [[]];
    private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int stepIndex;
    private float stepElapsed;
    private Action? completed;

    internal TweenChain(Node target)
    {
        Target = target;
        target.Tweens.Add(this);
    }

    /// <summary>The node whose clock runs the chain and whose properties it animates.</summary>
    public Node Target { get; }

    /// <summary>True once every step ran or the chain was killed.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>True when the chain uses scaled game time.</summary>
    public bool UsesScaledTime { get; private set; }

    /// <summary>Completes when the chain finishes (also when killed).</summary>
    public Task Completion => completion.Task;

    /// <summary>Adds a tween to the current step.</summary>
    public TweenChain Add(Tween tween)
    {
        steps[^1].Add(tween);
        return this;
    }

    /// <summary>Starts a new step: what follows begins when everything before has ended.</summary>
    public TweenChain Then()
    {
        if (steps[^1].Count > 0) steps.Add([]);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> as its own step.</summary>
    public TweenChain Wait(float seconds) => Then().Add(new Tween(seconds, () => _ => { })).Then();

    /// <summary>Sets the easing of the last tween added.</summary>
    public TweenChain Ease(Ease ease)
    {
        if (Last is { } t) t.Ease = ease;
        return this;
    }

    /// <summary>Sets the delay of the last tween added.</summary>
    public TweenChain Delay(float seconds)
    {
        if (Last is { } t) t.Delay = seconds;
        return this;
    }

    /// <summary>Calls <paramref name="update"/> with the raw progress of the last tween added.</summary>
    public TweenChain OnUpdate(Action<float> update)
    {
        if (Last is { } t) t.Updated = update;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the chain ends normally.</summary>
    public TweenChain OnComplete(Action action)
    {
        completed += action;
        return this;
    }

    /// <summary>Runs on scaled game time instead of real time.</summary>
    public TweenChain Scaled()
    {
        UsesScaledTime = true;
        return this;
    }

    /// <summary>Animates a float from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public TweenChain Value(float from, float to, float duration, Action<float> set) =>
        Add(new Tween(duration, () => p => set(from + (to - from) * p)));

    /// <summary>Animates the node's alpha to <paramref name="alpha"/>.</summary>
    public TweenChain FadeTo(float alpha, float duration) => Add(new Tween(duration, () =>
    {
        float from = Target.Alpha;
        return p => Target.Alpha = from + (alpha - from) * p;
    }));

    /// <summary>Animates the node's alpha from 0 to 1.</summary>
    public TweenChain FadeIn(float duration) => Add(new Tween(duration, () => p => Target.Alpha = p));

    /// <summary>Animates the node's alpha from its value to 0.</summary>
    public TweenChain FadeOut(float duration) => FadeTo(0f, duration);

    /// <summary>Animates the node's scale to a uniform <paramref name="scale"/>.</summary>
    public TweenChain ScaleTo(float scale, float duration) => ScaleTo(new Vector2(scale), duration);

    /// <summary>Animates the node's scale.</summary>
    public TweenChain ScaleTo(Vector2 scale, float duration) => Add(new Tween(duration, () =>
    {
        var from = Target.LocalScale;
        return p => Target.LocalScale = Vector2.Lerp(from, scale, p);
    }));

    /// <summary>Animates the node's anchored position.</summary>
    public TweenChain MoveTo(Vector2 position, float duration) => Add(new Tween(duration, () =>
    {
        var from = Target.AnchoredPosition;
        return p => Target.AnchoredPosition = Vector2.Lerp(from, position, p);
    }));

    /// <summary>Animates the node's rotation in degrees.</summary>
    public TweenChain RotateTo(float degrees, float duration) => Add(new Tween(duration, () =>
    {
        float from = Target.Rotation;
        return p => Target.Rotation = from + (degrees - from) * p;
    }));

    /// <summary>Animates the colour of a coloured node (image, text).</summary>
    public TweenChain ColorTo(Color color, float duration) => Add(new Tween(duration, () =>
    {
        if (Target is not IColored c) return _ => { };
        var from = c.Color;
        return p => c.Color = new Color(from.r + (color.r - from.r) * p, from.g + (color.g - from.g) * p, from.b + (color.b - from.b) * p, from.a + (color.a - from.a) * p);
    }));

    /// <summary>Stops the chain where it is; no completion callback runs.</summary>
    public void Kill()
    {
        if (IsFinished) return;
        IsFinished = true;
        completion.TrySetResult();
    }

    /// <summary>Jumps to the end: every remaining tween takes its final value, then the completion callback runs.</summary>
    public void Complete()
    {
        if (IsFinished) return;
        for (; stepIndex < steps.Count; stepIndex++)
            foreach (var t in steps[stepIndex]) t.Sample(float.MaxValue);
        Finish();
    }

    private Tween? Last => steps[^1].Count > 0 ? steps[^1][^1] : (steps.Count > 1 ? steps[^2][^1] : null);

    internal void Advance(FrameTime time)
    {
        if (IsFinished) return;
        float remaining = UsesScaledTime ? time.DeltaTime : time.UnscaledDeltaTime;
        while (!IsFinished)
        {
            if (stepIndex >= steps.Count)
            {
                Finish();
                return;
            }
            var step = steps[stepIndex];
            float length = 0;
            foreach (var t in step) length = Math.Max(length, t.End);
            stepElapsed += remaining;
            foreach (var t in step) t.Sample(stepElapsed);
            if (stepElapsed + 1e-6f < length) return;
            remaining = stepElapsed - length;
            stepElapsed = 0;
            stepIndex++;
            if (remaining <= 0 && stepIndex < steps.Count && steps[stepIndex].Count > 0)
            {
                // The next step starts at this instant: sample it at zero so its start values are read now.
                foreach (var t in steps[stepIndex]) t.Sample(0);
                return;
            }
        }
    }

    private void Finish()
    {
        IsFinished = true;
        try
        {
            completed?.Invoke();
        }
        finally
        {
            completion.TrySetResult();
        }
    }
}
