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
    /// answer <see cref="InvalidOperationException"/>, both before the window library is called.</summary>
    public void Open()
    {
        if (IsOpen) return;
        _ = FontFace.Text;
        _ = FontFace.Icons;
        RaylibTrace.Install();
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
                throw new InvalidOperationException($"the window could not be opened (is a display available?){(why.Length > 0 ? "\n" + why : "")}");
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
            while (!Raylib.WindowShouldClose() && !QuitRequested) Frame();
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
        Raylib.BeginDrawing();
        try
        {
            Raylib.ClearBackground(RaylibRenderer.ToRl(Background));
            renderer.BeginFrame();
            RunFrame(Time.FrameCount == 0 ? 1f / TargetFps : Raylib.GetFrameTime());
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
        }
    }

    /// <inheritdoc/>
    public override void ReleaseUnusedAssets()
    {
        base.ReleaseUnusedAssets();
        if (IsOpen) renderer.Textures.Sweep();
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
