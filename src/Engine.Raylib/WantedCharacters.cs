namespace Engine;

/// <summary>
/// The characters a face's atlases should hold: printable ASCII at first, then each character
/// drawn. Every growth bumps <see cref="Generation"/>, so an atlas built from an older set knows to
/// rebuild. Lookups and repeated adds allocate nothing.
/// </summary>
internal sealed class WantedCharacters
{
    private readonly HashSet<int> _set = [];
    private readonly List<int> _order = [];
    private int[] _snapshot = [];
    private int _snapshotGeneration = -1;

    public WantedCharacters()
    {
        for (var c = 32; c < 127; c++)
        {
            Add(c);
        }
        Generation = 0;
    }

    /// <summary>Grows by one each time a new character is added.</summary>
    public int Generation { get; private set; }

    public int Count => _order.Count;

    public bool Contains(int codepoint) => _set.Contains(codepoint);

    /// <summary>Adds <paramref name="codepoint"/>; true (and a new generation) only when it was not there.</summary>
    public bool Add(int codepoint)
    {
        if (!_set.Add(codepoint))
        {
            return false;
        }
        _order.Add(codepoint);
        Generation++;
        return true;
    }

    /// <summary>The characters in the order added, shared until the set grows again.</summary>
    public int[] Snapshot()
    {
        if (_snapshotGeneration != Generation)
        {
            _snapshot = [.. _order];
            _snapshotGeneration = Generation;
        }
        return _snapshot;
    }
}
