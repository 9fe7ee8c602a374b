/*
 * Checks tween chains, their clock, animator parameters and the end of tweens with their node.
 * Build puts a bare node on a fresh headless host, and tests start tweens on it and step frames of
 * 1/60 s, so a duration is a known number of frames. Trace records the values of one whole chain
 * for comparison.
 */
using System.Numerics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Tweening;
using Tintabloom.Engine.UI;

namespace Tintabloom.Engine.Tests.Tweening;

public sealed class TweenTests
{
    private static (HeadlessHost, Node) Build()
    {
        var host = new HeadlessHost();
        var node = new Node();
        host.Show(new TestScreen(s => s.Root.Children.Add(node)));
        return (host, node);
    }

    private static List<(float, float)> Trace()
    {
        var (host, node) = Build();
        node.Alpha = 0;
        // The fade takes 12 frames and the scaling 6, so the 24 recorded frames hold the whole
        // chain and some rest after it.
        node.FadeIn(0.2f).Ease(Ease.Linear).Then().ScaleTo(1.1f, 0.1f).Ease(Ease.OutBack);
        var trace = new List<(float, float)>();
        for (int i = 0; i < 24; i++)
        {
            host.Step();
            trace.Add((node.Alpha, node.LocalScale.X));
        }
        return trace;
    }

    [Fact]
    public void A_chain_runs_its_steps_in_turn_and_gives_the_same_values_every_run()
    {
        var a = Trace();
        // Trace builds its own host and node, so equal lists mean that the values depend only on
        // the frames stepped.
        Assert.Equal(a, Trace());
        // 12 frames of fading at 1/60 s, then the scale step; the scale stays 1 until the fade is done.
        Assert.Equal(0.5f, a[5].Item1, 3);
        // Index 5 is the state after six steps, half of the twelve frame fade.
        Assert.Equal(1f, a[5].Item2, 3);
        Assert.Equal(1f, a[11].Item1, 3);
        // OutBack overshoots its target on the way, so only the final value is compared.
        Assert.Equal(1.1f, a[^1].Item2, 3);
    }

    [Fact]
    public void Tweens_run_on_unscaled_time_unless_asked_for_scaled_time()
    {
        var (host, node) = Build();
        host.Time.TimeScale = 0;
        var other = new Node();
        node.Children.Add(other);
        node.MoveTo(new Vector2(100, 0), 0.5f).Ease(Ease.Linear);
        other.MoveTo(new Vector2(100, 0), 0.5f).Ease(Ease.Linear).Scaled();
        host.Step(30);
        Assert.Equal(100, node.AnchoredPosition.X, 2);
        // With TimeScale at 0 the scaled tween gets no time at all, while the other finishes its
        // 0.5 s in 30 frames.
        Assert.Equal(0, other.AnchoredPosition.X, 2);
    }

    [Fact]
    public void An_animator_starts_the_tween_of_a_changed_parameter_and_stops_the_previous_one()
    {
        var (host, node) = Build();
        node.Animator.OnBool("IsDisplay", (n, on) => n.FadeTo(on ? 1 : 0, 0.2f));
        node.Alpha = 0;
        node.Animator.SetBool("IsDisplay", true);
        host.Step(6);
        node.Animator.SetBool("IsDisplay", false);
        // The change comes after 6 of 12 frames, with the fade to 1 still running. That tween has
        // to be replaced, or two would pull Alpha in opposite directions.
        Assert.Equal(1, node.TweenCount());
        host.Step(30);
        Assert.Equal(0, node.Alpha, 3);
        Assert.False(node.Animator.IsPlaying("IsDisplay"));
    }

    [Fact]
    public void Destroying_a_node_kills_its_tweens_and_completion_callbacks_do_not_run()
    {
        var (host, node) = Build();
        bool completed = false;
        var chain = node.FadeOut(1f).OnComplete(() => completed = true);
        host.Step(5);
        node.Destroy();
        // The fade would need 60 frames, so a tween that outlived its node would have completed
        // and run the callback by now.
        host.Step(100);
        Assert.True(chain.IsFinished);
        Assert.False(completed);
    }
}
