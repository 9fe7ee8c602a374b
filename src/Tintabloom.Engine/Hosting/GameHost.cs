using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Input;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Engine.UI.Events;

namespace Tintabloom.Engine.Hosting;

/// <summary>
/// Runs frames: screen changes, input, events, timed sequences, updates, layout and drawing, in that order.
/// The window host and the headless host share all of it; they differ in time source, input and renderer.
/// </summary>
public abstract class GameHost
{
    [ThreadStatic] private static GameHost? current;
    private readonly List<HostService> services = [];
    private readonly Dictionary<string, int> repeats = [];

    /// <summary>Creates the host's clocks, input, scheduler, screens and event system.</summary>
    protected GameHost()
    {
        Scheduler = new FrameScheduler(Time);
        Screens = new ScreenManager(this);
        current = this;
    }

    /// <summary>The host running on this thread (the last one created or stepped).</summary>
    public static GameHost Current => current ?? throw new InvalidOperationException("no game host on this thread");

    /// <summary>The host running on this thread, or null.</summary>
    public static GameHost? CurrentOrNull => current;

    /// <summary>Scaled and real clocks and the frame counter.</summary>
    public FrameTime Time { get; } = new();

    /// <summary>Input of the current frame; also the injection point for tests.</summary>
    public InputState Input { get; } = new();

    /// <summary>Window size, DPI and tablet shape.</summary>
    public ScreenInfo ScreenInfo { get; } = new();

    /// <summary>Waits and the main-thread context.</summary>
    public FrameScheduler Scheduler { get; }

    /// <summary>Registered screens and the current one.</summary>
    public ScreenManager Screens { get; }

    /// <summary>Routes input to the current screen's UI tree.</summary>
    public EventSystem Events { get; } = new();

    /// <summary>Distinct errors caught from updates, handlers, layout and drawing ("where: message"), oldest first.</summary>
    public List<string> Errors { get; } = [];

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The renderer the UI tree draws with.</summary>
    public abstract IRenderer Renderer { get; }

    internal virtual ILiveInput? LiveInput => null;

    /// <summary>Adds a service that survives screen changes; if one of its type exists, the new copy destroys itself and the existing one is returned.</summary>
    public T AddService<T>(T service) where T : HostService
    {
        foreach (var s in services)
        {
            if (s.GetType() == service.GetType() && !s.IsDestroyed)
            {
                service.Destroy();
                return (T)s;
            }
        }
        service.Host = this;
        services.Add(service);
        Guard(() => service.CallStart(), $"{service.GetType().Name}.Start");
        return service;
    }

    /// <summary>The service of type <typeparamref name="T"/>, if one was added.</summary>
    public T? GetService<T>() where T : HostService => services.OfType<T>().FirstOrDefault(s => !s.IsDestroyed);

    /// <summary>
    /// Puts a texture on the GPU now rather than at its first draw, so that one that keeps no CPU copy lets go of its
    /// pixels at once (before the next big one is made). Nothing happens without a GPU.
    /// </summary>
    public virtual void Upload(Texture2D texture)
    {
    }

    /// <summary>Releases what nothing references any more (collected textures' GPU side, unused font sizes);
    /// call after a screen's clean-up.</summary>
    public virtual void ReleaseUnusedAssets()
    {
        // Aggressive: a torn-down screen leaves tens of megabytes of pixel buffers, and the regions that held them
        // are given back rather than kept for the next screen's allocations.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Makes this host the one static entry points (Frames, Screens) act on for this thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    protected void RunFrame(float realDelta)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Scheduler.Context);
        current = this;
        try
        {
            Time.Advance(realDelta);
            Screens.ApplyPending();
            Input.BeginFrame(LiveInput);
            var screen = Screens.Current;
            if (screen != null)
            {
                Guard(() => screen.Root.Layout(ScreenInfo.Width, ScreenInfo.Height), "UI layout");
                Guard(() => Events.Process(screen.Root, Input, Time.RealTime), "input events");
            }
            Scheduler.Tick();
            foreach (var s in services.ToArray()) if (!s.IsDestroyed) Guard(s.CallUpdate, $"{s.GetType().Name}.Update");
            services.RemoveAll(s => s.IsDestroyed);
            if (screen != null && !screen.IsCleanedUp)
            {
                Guard(screen.CallUpdate, $"{screen.GetType().Name}.Update");
                Guard(() => screen.Root.UpdateTree(Time), "UI update");
                Guard(() => screen.Root.Layout(ScreenInfo.Width, ScreenInfo.Height), "UI layout");
            }
            Guard(() => DrawFrame(screen), "drawing");
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Draws the screen's UI tree and its own drawing with <see cref="Renderer"/>.</summary>
    protected virtual void DrawFrame(Screen? screen)
    {
        if (screen == null || screen.IsCleanedUp) return;
        screen.Root.DrawTree(Renderer, 1f);
        Guard(() => screen.CallDraw(Renderer), $"{screen.GetType().Name}.Draw");
    }

    /// <summary>Tells services and the screen that the window lost or regained focus.</summary>
    protected void NotifyPause(bool paused)
    {
        WithContext(() =>
        {
            foreach (var s in services) Guard(() => s.CallPause(paused), $"{s.GetType().Name}.OnPause");
            var screen = Screens.Current;
            if (screen != null) Guard(() => screen.CallPause(paused), $"{screen.GetType().Name}.OnPause");
        });
    }

    /// <summary>Quit notifications, then tears down the screen and the services.</summary>
    public void Shutdown()
    {
        WithContext(() =>
        {
            var screen = Screens.Current;
            if (screen != null) Guard(screen.CallQuit, $"{screen.GetType().Name}.OnQuit");
            foreach (var s in services) Guard(s.CallQuit, $"{s.GetType().Name}.OnQuit");
            Screens.TearDownCurrent();
            foreach (var s in services) s.Destroy();
            services.Clear();
            Scheduler.Context.Pump();
        });
    }

    private void WithContext(Action a)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Scheduler.Context);
        current = this;
        try
        {
            a();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    internal void ReportError(string where, Exception e)
    {
        // A missing file cannot get better by trying again next frame: it ends the run with its message.
        if (e is AssetMissingException) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        var line = $"{where}: {e.GetType().Name}: {e.Message}";
        // A fault repeating every frame is logged once and then every 600th time, not sixty times a second.
        repeats.TryGetValue(line, out int seen);
        repeats[line] = seen + 1;
        if (seen % 600 != 0) return;
        if (seen == 0)
        {
            if (Errors.Count >= 200) Errors.RemoveAt(0);
            Errors.Add(line);
        }
        Log.Error(seen == 0 ? where : $"{where} (repeated {seen} times)", e);
        if (e.StackTrace != null) Log.Info(e.StackTrace);
    }

    private void Guard(Action a, string where)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            ReportError(where, e);
        }
    }
}
