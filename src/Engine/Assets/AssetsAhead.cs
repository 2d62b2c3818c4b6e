namespace Engine;

/// <summary>What a screen about to show will draw (see <see cref="AssetReadAhead.FirstScreen"/>).</summary>
/// <param name="Pictures">The full paths of its picture files, as the asset store gives them to sprites.</param>
/// <param name="Texts">Its texts, one entry per font file.</param>
public sealed record AssetsAhead(string[] Pictures, TextAhead[] Texts);
