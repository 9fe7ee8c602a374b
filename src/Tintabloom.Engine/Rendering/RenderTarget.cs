using Tintabloom.Engine.Graphics;

namespace Tintabloom.Engine.Rendering;

/// <summary>An offscreen image on the GPU; blits queue here and the window renderer runs them before the frame.
/// Headless, nothing is drawn (compositing that produces files runs on the CPU).</summary>
public sealed class RenderTarget
{
    /// <summary>A queued operation on the target.</summary>
    public readonly record struct Command(Texture2D? Source, Material? Material, Color? Clear);

    private readonly List<Command> pending = [];

    /// <summary>Creates a target of the given size.</summary>
    public RenderTarget(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render target size must be positive");
        Width = width;
        Height = height;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The renderer's GPU object, once made.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Raised once by <see cref="Destroy"/> so that the renderer frees the GPU side.</summary>
    public event Action<RenderTarget>? Destroyed;

    /// <summary>Queues a clear to a colour.</summary>
    public void Clear(Color color) => pending.Add(new Command(null, null, color));

    /// <summary>Queues a full-size draw of <paramref name="source"/> through <paramref name="material"/> (or plainly).</summary>
    public void Blit(Texture2D source, Material? material = null) => pending.Add(new Command(source, material, null));

    /// <summary>Hands the queued commands to the renderer and forgets them.</summary>
    public List<Command> TakePending()
    {
        var copy = new List<Command>(pending);
        pending.Clear();
        return copy;
    }

    /// <summary>Frees the target.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Destroyed?.Invoke(this);
        Destroyed = null;
    }
}
