namespace Engine;

/// <summary>What a random stream of a host is for; each purpose has a stream of its own under the one seed.</summary>
public enum RandomPurpose
{
    /// <summary>What the rules draw: a board's fill. A seed and an input log replay it exactly.</summary>
    Play,

    /// <summary>Visual effects.</summary>
    Effects,

    /// <summary>Sound picks.</summary>
    Sound,
}
