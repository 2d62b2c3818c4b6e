using Engine;

namespace Match3;

/// <summary>
/// Rehearses a swap on the board of its object before play begins (<see cref="GameGrid.Rehearse"/>),
/// while the level is still loading: the first swap of a run then costs its frame what every later
/// one does. Nothing a player or a replay sees changes.
/// </summary>
public sealed class SwapRehearsal : Component
{
    protected override void Start()
    {
        var grid = GetComponent<GameGrid>()
            ?? throw new InvalidOperationException($"'{name}': a swap rehearsal needs a GameGrid on the same object.");
        grid.Rehearse();
    }
}
