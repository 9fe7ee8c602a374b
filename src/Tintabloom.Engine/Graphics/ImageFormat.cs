namespace Tintabloom.Engine.Graphics;

/// <summary>The image formats the codec decodes.</summary>
public enum ImageFormat
{
    Png,
    Jpeg,
}
