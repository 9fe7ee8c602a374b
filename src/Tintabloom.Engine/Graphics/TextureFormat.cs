namespace Tintabloom.Engine.Graphics;

/// <summary>How a texture keeps its pixels.</summary>
public enum TextureFormat
{
    /// <summary>Four 8-bit channels in a <c>uint</c> per pixel (<see cref="Texture2D.Pixels"/>).</summary>
    Rgba32,

    /// <summary>Two 8-bit channels per pixel in bytes (<see cref="Texture2D.ChannelBytes"/>): shaders read the first as .rgb and the second as .a.</summary>
    GrayAlpha16,

    /// <summary>One 8-bit channel per pixel in bytes (<see cref="Texture2D.ChannelBytes"/>): shaders read it as .rgb, with .a 1.</summary>
    Gray8,
}
