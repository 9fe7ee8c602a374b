using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;

namespace Tintabloom.Engine.Core;

/// <summary>A screen of the game: built when loaded, torn down when another one is loaded.</summary>
public abstract class Screen
{
    private readonly CancellationTokenSource lifetime = new();

    /// <summary>The host running the screen (set before <see cref="Start"/>).</summary>
    public GameHost Host { get; internal set; } = null!;

    /// <summary>The root of the screen's UI tree; its size is the canvas size.</summary>
    public Canvas Root { get; } = new();

    /// <summary>Cancelled when the screen is left; every sequence started with <see cref="Run"/> observes it.</summary>
    public CancellationToken Lifetime => lifetime.Token;

    /// <summary>The clocks of the host.</summary>
    public FrameTime Time => Host.Time;

    /// <summary>The input state of the host.</summary>
    public Input.InputState Input => Host.Input;

    /// <summary>Window size, DPI and tablet shape.</summary>
    public ScreenInfo ScreenInfo => Host.ScreenInfo;

    /// <summary>True once the screen has been torn down.</summary>
    public bool IsCleanedUp { get; private set; }

    /// <summary>Called once, in the frame the screen is built.</summary>
    protected virtual void Start() { }

    /// <summary>Called every frame after input and events, before the UI tree updates.</summary>
    protected virtual void Update() { }

    /// <summary>Called every frame after the UI tree was drawn, for drawing of the screen's own.</summary>
    protected virtual void Draw(IRenderer renderer) { }

    /// <summary>Called when the window loses (true) or regains (false) focus.</summary>
    protected virtual void OnPause(bool paused) { }

    /// <summary>Called when the program is about to quit, before <see cref="Cleanup"/>.</summary>
    protected virtual void OnQuit() { }

    /// <summary>Called when the screen is left; release textures and other resources here.</summary>
    protected virtual void Cleanup() { }

    /// <summary>Runs a timed sequence owned by the screen: leaving the screen cancels it, and an exception
    /// inside it is logged with <paramref name="name"/> and handed to <see cref="OnSequenceFailed"/> instead of
    /// reaching the frame loop.</summary>
    public Task Run(Func<CancellationToken, Task> sequence, string? name = null)
    {
        var label = name ?? sequence.Method.Name;
        return Scheduling.Sequence.Start(sequence, label, lifetime.Token, e => { if (!IsCleanedUp) OnSequenceFailed(label, e); });
    }

    /// <summary>Called on the main thread when a sequence of the screen ended with an exception; a screen whose
    /// sequences leave it covered or waiting puts up a way out here.</summary>
    protected virtual void OnSequenceFailed(string name, Exception error) { }

    internal void TearDown()
    {
        if (IsCleanedUp) return;
        IsCleanedUp = true;
        lifetime.Cancel();
        try
        {
            CallCleanup();
        }
        catch (Exception e)
        {
            Log.Error($"{GetType().Name}.Cleanup failed", e);
        }
        Root.Destroy();
    }

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallDraw(IRenderer renderer) => Draw(renderer);

    internal void CallPause(bool paused) => OnPause(paused);

    internal void CallQuit() => OnQuit();

    internal void CallCleanup() => Cleanup();
}
