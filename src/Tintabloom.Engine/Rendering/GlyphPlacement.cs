namespace Tintabloom.Engine.Rendering;

/// <summary>One glyph placed by text layout: its codepoint and the top-left of its line cell.</summary>
public readonly record struct GlyphPlacement(int Codepoint, float X, float Y);
