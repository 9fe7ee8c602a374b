using System.Numerics;
using Tintabloom.Engine.UI;

namespace Tintabloom.Menu;

/// <summary>
/// Moves a node to a fixed position in a straight line over a duration, stepped by the owner every frame. A new
/// move replaces the running one (its end callback never runs), so quick taps never leave a panel half-way.
/// </summary>
public sealed class PanelMover(Node node)
{
    private Vector2 from, to;
    private float elapsed, duration;
    private Action? done;

    /// <summary>True while a move runs.</summary>
    public bool IsMoving { get; private set; }

    /// <summary>Where the running (or last) move ends.</summary>
    public Vector2 Target => to;

    /// <summary>Starts a move from the node's present position to <paramref name="target"/>.</summary>
    public void MoveTo(Vector2 target, float seconds, Action? onDone = null)
    {
        from = node.AnchoredPosition;
        to = target;
        elapsed = 0;
        duration = Math.Max(seconds, 1e-4f);
        done = onDone;
        IsMoving = true;
    }

    /// <summary>Places the node at once, ending any move.</summary>
    public void Place(Vector2 position)
    {
        IsMoving = false;
        done = null;
        to = position;
        node.AnchoredPosition = position;
    }

    /// <summary>Advances the move by one frame's time.</summary>
    public void Step(float dt)
    {
        if (!IsMoving) return;
        elapsed += dt;
        node.AnchoredPosition = Vector2.Lerp(from, to, Math.Clamp(elapsed / duration, 0, 1));
        if (elapsed <= duration) return;
        IsMoving = false;
        var callback = done;
        done = null;
        callback?.Invoke();
    }
}
