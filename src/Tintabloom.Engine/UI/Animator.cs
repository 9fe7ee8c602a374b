using Tintabloom.Engine.Tweening;

namespace Tintabloom.Engine.UI;

/// <summary>
/// Named bool and int parameters of a node. A change of a parameter runs the reaction registered for it,
/// which usually starts a tween; the previous tween of that parameter is stopped first.
/// </summary>
public sealed class Animator
{
    private readonly Node node;
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Node, bool, TweenChain?>> boolReactions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Node, int, TweenChain?>> intReactions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Node, TweenChain?>> states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TweenChain> running = new(StringComparer.Ordinal);

    internal Animator(Node node) => this.node = node;

    /// <summary>Raised after any parameter changes, with its name.</summary>
    public event Action<string>? Changed;

    /// <summary>Registers what a change of a bool parameter does.</summary>
    public Animator OnBool(string name, Func<Node, bool, TweenChain?> reaction)
    {
        boolReactions[name] = reaction;
        return this;
    }

    /// <summary>Registers what a change of an int parameter does.</summary>
    public Animator OnInteger(string name, Func<Node, int, TweenChain?> reaction)
    {
        intReactions[name] = reaction;
        return this;
    }

    /// <summary>Registers a named state that <see cref="Play"/> starts.</summary>
    public Animator OnState(string name, Func<Node, TweenChain?> reaction)
    {
        states[name] = reaction;
        return this;
    }

    /// <summary>The value of a bool parameter (false when never set).</summary>
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    /// <summary>The value of an int parameter (0 when never set).</summary>
    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Sets a bool parameter; a change runs its reaction.</summary>
    public void SetBool(string name, bool value)
    {
        if (bools.TryGetValue(name, out var old) && old == value) return;
        bools[name] = value;
        if (boolReactions.TryGetValue(name, out var r)) Start(name, r(node, value));
        Changed?.Invoke(name);
    }

    /// <summary>Sets an int parameter; a change runs its reaction.</summary>
    public void SetInteger(string name, int value)
    {
        if (ints.TryGetValue(name, out var old) && old == value) return;
        ints[name] = value;
        if (intReactions.TryGetValue(name, out var r)) Start(name, r(node, value));
        Changed?.Invoke(name);
    }

    /// <summary>Plays a named state from its start, even if it is playing.</summary>
    public void Play(string state)
    {
        if (states.TryGetValue(state, out var r)) Start(state, r(node));
        Changed?.Invoke(state);
    }

    /// <summary>True while the tween started for a parameter or state runs.</summary>
    public bool IsPlaying(string name) => running.TryGetValue(name, out var c) && !c.IsFinished;

    private void Start(string name, TweenChain? chain)
    {
        if (running.Remove(name, out var old) && old != chain) old.Kill();
        if (chain != null) running[name] = chain;
    }
}
