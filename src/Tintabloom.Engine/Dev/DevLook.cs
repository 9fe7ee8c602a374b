using Tintabloom.Engine.Graphics;

namespace Tintabloom.Engine.Dev;

/// <summary>The colours of the developer scenes: white, soft greys and one accent.</summary>
internal static class DevLook
{
    public static readonly Color Accent = new(0.98f, 0.42f, 0.52f);
    public static readonly Color Ink = new(0.20f, 0.20f, 0.26f);
    public static readonly Color Muted = new(0.55f, 0.55f, 0.62f);
    public static readonly Color Line = new(0.90f, 0.90f, 0.93f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.18f);
}
