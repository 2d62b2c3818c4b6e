using System.Numerics;

namespace Engine;

/// <summary>One glyph of a frame: its character, the top-left corner of its em box and the box's size in view pixels, and its final colour.</summary>
public readonly record struct PlacedGlyph(int Codepoint, Vector2 Position, float Size, Color Color);
