using Tintabloom.Engine.Core;
using Tintabloom.Engine.Rendering;

namespace Tintabloom.Engine.Hosting;

/// <summary>A host without window or GL: fixed time step, injected input only, the same screens and scheduler.</summary>
public sealed class HeadlessHost : GameHost
{
    private readonly NullRenderer renderer = new();

    /// <summary>Creates a headless host with a window size of <paramref name="width"/> x <paramref name="height"/>.</summary>
    public HeadlessHost(int width = 540, int height = 960, float fixedStep = 1f / 60f)
    {
        ScreenInfo.Width = width;
        ScreenInfo.Height = height;
        FixedStep = fixedStep;
    }

    /// <summary>Seconds each frame advances the clocks.</summary>
    public float FixedStep { get; set; }

    /// <inheritdoc/>
    public override IRenderer Renderer => renderer;

    /// <summary>The renderer, for assertions on draw calls.</summary>
    public NullRenderer NullRenderer => renderer;

    /// <summary>Changes the simulated window size.</summary>
    public void Resize(int width, int height)
    {
        ScreenInfo.Width = width;
        ScreenInfo.Height = height;
    }

    /// <summary>Simulates the window losing (<paramref name="focused"/> false) or regaining focus, as the window host reports it.</summary>
    public void SetFocused(bool focused) => NotifyPause(!focused);

    /// <summary>Shows a screen at the next frame and runs that frame.</summary>
    public T Show<T>(T screen) where T : Screen
    {
        Screens.Show(() => screen);
        Step();
        return screen;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            renderer.BeginFrame();
            RunFrame(FixedStep);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        MakeCurrent();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames covering <paramref name="seconds"/> of time.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FixedStep - 1e-6));

    /// <summary>Presses and releases at a window point in successive frames (a click).</summary>
    public void Tap(System.Numerics.Vector2 at, int finger = 0)
    {
        Input.InjectTouchDown(finger, at);
        Step();
        Input.InjectTouchUp(finger);
        Step();
    }
}
