namespace Tintabloom.Engine.Graphics;

/// <summary>An 8-bit RGBA colour; <see cref="Packed"/> is its layout in a texture buffer (R in the low byte).</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public uint Packed => (uint)(r | (g << 8) | (b << 16) | (a << 24));

    public static Color32 FromPacked(uint p) => new((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));

    public Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public override string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
