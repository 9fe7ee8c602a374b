using Tintabloom.Engine.Hosting;

namespace Tintabloom.Engine.Core;

/// <summary>A service that lives on the host and survives screen changes; a second copy destroys itself.</summary>
public abstract class HostService
{
    private readonly CancellationTokenSource lifetime = new();

    /// <summary>The host that owns the service (set when it is added).</summary>
    public GameHost Host { get; internal set; } = null!;

    /// <summary>True once the service was destroyed (a duplicate, or the host shut down).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Cancelled when the service is destroyed.</summary>
    public CancellationToken Lifetime => lifetime.Token;

    /// <summary>Called once when the service is added to the host.</summary>
    protected virtual void Start() { }

    /// <summary>Called every frame before the screen's update.</summary>
    protected virtual void Update() { }

    /// <summary>Called when the window loses (true) or regains (false) focus.</summary>
    protected virtual void OnPause(bool paused) { }

    /// <summary>Called when the program is about to quit.</summary>
    protected virtual void OnQuit() { }

    /// <summary>Called when the service is destroyed.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>Runs a timed sequence owned by the service; errors are logged with its name.</summary>
    public Task Run(Func<CancellationToken, Task> sequence, string? name = null) =>
        Scheduling.Sequence.Start(sequence, name ?? GetType().Name, lifetime.Token);

    /// <summary>Destroys the service: cancels its sequences and calls <see cref="OnDestroy"/>.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        lifetime.Cancel();
        OnDestroy();
    }

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallPause(bool paused) => OnPause(paused);

    internal void CallQuit() => OnQuit();
}
