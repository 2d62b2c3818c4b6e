using Engine;

namespace Match3;

/// <summary>Shows the game's version on the label of its object: the version is the build's, so no template sets that text.</summary>
[RequireComponent(typeof(Text))]
public sealed class VersionLabel : Component
{
    protected override void Awake() => GetComponent<Text>()!.text = $"版本 {GameIdentity.Version}";
}
