namespace Engine;

/// <summary>The texts of one font file that a screen about to show will draw.</summary>
/// <param name="FontPath">The font file's full path, as the asset store gives it to fonts; null for the default font.</param>
/// <param name="Codepoints">Their characters other than spaces, each once, in ascending order.</param>
/// <param name="ViewPixels">Their sizes in view pixels, each once, in ascending order.</param>
public sealed record TextAhead(string? FontPath, int[] Codepoints, float[] ViewPixels);
