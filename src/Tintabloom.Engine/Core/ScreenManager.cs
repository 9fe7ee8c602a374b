using Tintabloom.Engine.Hosting;

namespace Tintabloom.Engine.Core;

/// <summary>Screens registered by index; a load tears the current one down and builds the next at the next frame.</summary>
public sealed class ScreenManager
{
    private readonly Dictionary<int, Func<Screen>> factories = [];
    private readonly GameHost host;
    private Func<Screen>? pending;
    private int pendingIndex = -1;

    internal ScreenManager(GameHost host) => this.host = host;

    /// <summary>The screen showing now, if any.</summary>
    public Screen? Current { get; private set; }

    /// <summary>Index of the current screen, or -1 for a screen shown directly (developer scenes).</summary>
    public int CurrentIndex { get; private set; } = -1;

    /// <summary>True while a load is waiting for the next frame.</summary>
    public bool IsLoading => pending != null;

    /// <summary>Registers the factory of screen <paramref name="index"/>.</summary>
    public void Register(int index, Func<Screen> factory) => factories[index] = factory;

    /// <summary>Asks for screen <paramref name="index"/>; it is built at the start of the next frame.</summary>
    public void Load(int index)
    {
        if (!factories.TryGetValue(index, out var f)) throw new ArgumentOutOfRangeException(nameof(index), $"no screen registered with index {index}");
        pending = f;
        pendingIndex = index;
    }

    /// <summary>Shows a screen that is not registered (developer scenes, tests) at the next frame.</summary>
    public void Show(Func<Screen> factory)
    {
        pending = factory;
        pendingIndex = -1;
    }

    internal void ApplyPending()
    {
        if (pending == null) return;
        var factory = pending;
        int index = pendingIndex;
        pending = null;
        if (Current != null)
        {
            Current.TearDown();
            Current = null;
            host.ReleaseUnusedAssets();
        }
        var screen = factory();
        screen.Host = host;
        Current = screen;
        CurrentIndex = index;
        try
        {
            screen.CallStart();
        }
        catch (Exception e)
        {
            host.ReportError($"{screen.GetType().Name}.Start failed", e);
        }
    }

    internal void TearDownCurrent()
    {
        Current?.TearDown();
        Current = null;
    }
}
