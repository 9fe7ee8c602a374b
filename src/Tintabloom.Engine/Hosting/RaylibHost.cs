using Raylib_cs;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Input;
using Tintabloom.Engine.Rendering;

namespace Tintabloom.Engine.Hosting;

/// <summary>The window host: a resizable raylib window (540 x 960, at least 400 x 640, 60 fps) running the screens.</summary>
public sealed class RaylibHost : GameHost, IDisposable
{
    private const int OpenAttempts = 3;
    private readonly RaylibRenderer renderer = new();
    private readonly RaylibInput input = new();
    private readonly List<string> screenshotRequests = [];
    private bool focused = true;
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private double lastFrameStart = -1;
    private double lastAudioPump;
    private bool sleptSinceFrame;
    private static readonly bool traceIdle = Environment.GetEnvironmentVariable("TINTABLOOM_IDLE_TRACE") == "1";

    /// <summary>Milliseconds between event polls while idle: shorter than a frame, so the first input waits no longer than it would at full rate.</summary>
    public const int IDLE_POLL_MS = 4;

    /// <summary>Creates the host; the window opens in <see cref="Open"/> or <see cref="Run"/>.</summary>
    public RaylibHost(int width = 540, int height = 960, string title = "Tintabloom")
    {
        InitialWidth = width;
        InitialHeight = height;
        Title = title;
    }

    /// <summary>Window width at opening.</summary>
    public int InitialWidth { get; }

    /// <summary>Window height at opening.</summary>
    public int InitialHeight { get; }

    /// <summary>Window title.</summary>
    public string Title { get; }

    /// <summary>Frames per second aimed at.</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>Background colour cleared before each frame.</summary>
    public Graphics.Color Background { get; set; } = Graphics.Color.white;

    /// <summary>When set, <see cref="Run"/> stops drawing while nothing changes (see <see cref="IdleGate"/>).</summary>
    public bool IdleWhenStill { get; set; } = true;

    /// <summary>When frames may stop.</summary>
    public IdleGate Idle { get; } = new();

    /// <summary>Frames drawn since the window opened.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>True between <see cref="Open"/> and <see cref="Dispose"/>.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>When false, the real mouse is ignored and only injected input counts.</summary>
    public bool MouseEnabled
    {
        get => input.MouseEnabled;
        set => input.MouseEnabled = value;
    }

    /// <summary>Real seconds the last frame's work took (update and draw, without the wait for the frame rate).</summary>
    public double LastFrameWork { get; private set; }

    /// <summary>Seconds the last texture upload took.</summary>
    public double LastUploadSeconds => renderer.Textures.LastUploadSeconds;

    /// <inheritdoc/>
    public override IRenderer Renderer => renderer;

    internal override ILiveInput? LiveInput => input;

    /// <summary>Opens the window; a missing font throws <see cref="AssetMissingException"/> and a display that does not
    /// answer <see cref="DisplayUnavailableException"/>, both before the window library is called.</summary>
    public void Open()
    {
        if (IsOpen) return;
        _ = FontFace.Text;
        _ = FontFace.Icons;
        RaylibTrace.Install();
        MallocTuning.Apply();
        for (int attempt = 1; ; attempt++)
        {
            DisplayProbe.Require();
            RaylibTrace.Clear();
            // Shapes are anti-aliased by their shader, so no multisampling (costly on software GL).
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(InitialWidth, InitialHeight, Title);
            if (Raylib.IsWindowReady()) break;
            string why = RaylibTrace.Problems();
            // The library keeps what it half-made; free it so that the next attempt starts clean.
            Raylib.CloseWindow();
            if (attempt == OpenAttempts)
                throw new DisplayUnavailableException($"the window could not be opened (is a display available?){(why.Length > 0 ? "\n" + why : "")}");
            Log.Warn($"the window did not open (attempt {attempt} of {OpenAttempts}), retrying: {why.Split('\n')[0]}");
            Thread.Sleep(250 * attempt);
        }
        Raylib.SetWindowMinSize(400, 640);
        Raylib.SetTargetFPS(TargetFps);
        Raylib.SetExitKey(KeyboardKey.Null);
        IsOpen = true;
        UpdateScreenInfo();
    }

    /// <summary>Runs frames until the window is closed or <see cref="GameHost.Quit"/> is called; returns the exit code.</summary>
    public int Run()
    {
        try
        {
            Open();
            while (!Raylib.WindowShouldClose() && !QuitRequested) Step();
            Shutdown();
            return 0;
        }
        catch (AssetMissingException e)
        {
            Log.Error(e.Message);
            try
            {
                Shutdown();
            }
            catch (Exception inner)
            {
                Log.Error("shutdown after a missing file failed", inner);
            }
            return 2;
        }
        finally
        {
            Dispose();
        }
    }

    /// <summary>True while frames have stopped because nothing changes.</summary>
    public bool IsIdle => IdleWhenStill && Idle.IsIdle(clock.Elapsed.TotalSeconds);

    private volatile bool attentionRequested;

    /// <summary>Asks for the window to be restored and brought to the front at the next turn of the loop (any thread).</summary>
    public void RequestAttention() => attentionRequested = true;

    /// <summary>One turn of the window's loop: a frame, or a short idle wait while nothing changes.</summary>
    public void Step()
    {
        if (attentionRequested) TakeAttention();
        if (IdleWhenStill && !Idle.FrameDue(clock.Elapsed.TotalSeconds, Scheduler.SecondsUntilNextDue())) IdleStep();
        else Frame();
    }

    /// <summary>Runs one frame in the window (for tests and measurements).</summary>
    public void Frame()
    {
        if (!IsOpen) Open();
        UpdateScreenInfo();
        bool nowFocused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            NotifyPause(!focused);
        }
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        double now = clock.Elapsed.TotalSeconds;
        float delta = Time.FrameCount == 0 || lastFrameStart < 0 ? 1f / TargetFps : (float)(now - lastFrameStart);
        if (sleptSinceFrame)
        {
            // The time spent idle passes on the clocks (timers stay true), but this frame is an ordinary one:
            // moves and tweens that start now must not take it for a long stall.
            Time.Skip(delta - 1.0 / TargetFps);
            delta = 1f / TargetFps;
            sleptSinceFrame = false;
        }
        lastFrameStart = now;
        lastAudioPump = now;
        Raylib.BeginDrawing();
        try
        {
            Raylib.ClearBackground(RaylibRenderer.ToRl(Background));
            renderer.BeginFrame();
            RunFrame(delta);
            foreach (var path in screenshotRequests) SaveScreen(path);
        }
        finally
        {
            // Even a frame that failed is closed, so that the window can be torn down cleanly.
            screenshotRequests.Clear();
            if (renderer.CurrentClipDepth > 0) Raylib.EndScissorMode();
            Raylib.EndShaderMode();
            LastFrameWork = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
            Raylib.EndDrawing();
            FramesDrawn++;
            if (wokeAt >= 0)
            {
                Log.Info($"idle: woke on input; the frame after it was shown {System.Diagnostics.Stopwatch.GetElapsedTime(wokeAt).TotalMilliseconds:F1} ms later, at {DateTime.UtcNow:HH:mm:ss.fff}");
                wokeAt = -1;
            }
            // The frame's closing poll may already hold new input: an idle wait's poll would take its press away.
            bool arrived = RaylibInput.ArrivedSinceLastPoll();
            Idle.FrameDrawn(clock.Elapsed.TotalSeconds, renderer.FrameSignature,
                Input.HadActivity || arrived || ScreenInfo.Width != lastWidth || ScreenInfo.Height != lastHeight);
            lastWidth = ScreenInfo.Width;
            lastHeight = ScreenInfo.Height;
        }
    }

    private void TakeAttention()
    {
        attentionRequested = false;
        if (!IsOpen) return;
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
        Idle.Wake(clock.Elapsed.TotalSeconds);
    }

    private int lastWidth, lastHeight;
    private long wokeAt = -1;

    // One short wait while idle: the last frame stays on screen; window events are read (without taking them
    // from the next frame), music streams are fed, and input, a resize or a focus change wakes the frames.
    private void IdleStep()
    {
        Thread.Sleep(IDLE_POLL_MS);
        Raylib.PollInputEvents();
        sleptSinceFrame = true;
        double now = clock.Elapsed.TotalSeconds;
        Audio.AudioDevice.Update((float)(now - lastAudioPump));
        lastAudioPump = now;
        bool nowFocused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (RaylibInput.ArrivedSinceLastPoll() || Raylib.IsWindowResized() || nowFocused != focused ||
            Raylib.GetScreenWidth() != ScreenInfo.Width || Raylib.GetScreenHeight() != ScreenInfo.Height)
        {
            Idle.Wake(now);
            if (traceIdle) wokeAt = System.Diagnostics.Stopwatch.GetTimestamp();
        }
    }

    /// <inheritdoc/>
    public override void Upload(Graphics.Texture2D texture)
    {
        if (IsOpen && !texture.IsDestroyed) renderer.Textures.Ensure(texture);
    }

    /// <inheritdoc/>
    public override void ReleaseUnusedAssets()
    {
        base.ReleaseUnusedAssets();
        if (IsOpen) renderer.Textures.Sweep();
        MallocTuning.Trim();
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Frames(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Renders one more frame and saves it as a PNG at <paramref name="path"/>.</summary>
    public void Screenshot(string path)
    {
        screenshotRequests.Add(Path.GetFullPath(path));
        Frame();
    }

    /// <summary>Resizes the window.</summary>
    public void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        UpdateScreenInfo();
    }

    private static void SaveScreen(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Draw calls are batched until the end of the frame: flush them before reading the frame back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path)) Log.Error($"screenshot could not be written to {path}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void UpdateScreenInfo()
    {
        ScreenInfo.Width = Raylib.GetScreenWidth();
        ScreenInfo.Height = Raylib.GetScreenHeight();
        int monitor = Raylib.GetCurrentMonitor();
        int mm = Raylib.GetMonitorPhysicalWidth(monitor);
        int px = Raylib.GetMonitorWidth(monitor);
        ScreenInfo.Dpi = mm > 0 && px > 0 ? px / (mm / 25.4f) : 0f;
    }

    /// <summary>Closes the window and frees the GPU side.</summary>
    public void Dispose()
    {
        if (!IsOpen) return;
        IsOpen = false;
        renderer.UnloadFonts();
        Raylib.CloseWindow();
    }
}
