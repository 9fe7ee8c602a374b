namespace Tintabloom.Engine.Hosting;

/// <summary>The GPU side of a CPU texture, kept in its NativeHandle.</summary>
internal sealed class RaylibGpuTexture
{
    public Raylib_cs.Texture2D Texture;
    public int Width;
    public int Height;
    public Graphics.FilterMode Filter;
    public bool Mips;
    public uint[][]? Levels;
}
