namespace Match3;

/// <summary>
/// The factor table as one bit mask per listed number (bit i = the i-th factor in key order), so
/// that the matching rule can test shared factors without walking lists or allocating. Built from
/// the table itself, so it answers exactly as list lookups do.
/// </summary>
internal sealed class FactorMasks
{
    private readonly int[] _factors;
    private readonly ulong[] _masks;

    public FactorMasks(Dictionary<int, List<int>> groups)
    {
        if (groups.Count > 64)
        {
            throw new ArgumentException("A factor table of more than 64 factors does not fit the masks.", nameof(groups));
        }
        _factors = new int[groups.Count];
        var largest = 0;
        foreach (var members in groups.Values)
        {
            foreach (var m in members)
            {
                largest = Math.Max(largest, m);
            }
        }
        _masks = new ulong[largest + 1];
        var bit = 0;
        foreach (var (factor, members) in groups)
        {
            _factors[bit] = factor;
            foreach (var m in members)
            {
                if (m >= 0)
                {
                    _masks[m] |= 1UL << bit;
                }
            }
            bit++;
        }
    }

    /// <summary>The factors whose list holds <paramref name="number"/>; a number no list holds has none.</summary>
    public ulong Of(int number) => (uint)number < (uint)_masks.Length ? _masks[number] : 0UL;

    public ulong Shared(int a, int b) => Of(a) & Of(b);

    /// <summary>The largest factor among <paramref name="factors"/>; 0 for none.</summary>
    public int Largest(ulong factors) => factors == 0 ? 0 : _factors[63 - System.Numerics.BitOperations.LeadingZeroCount(factors)];

    /// <summary>The factor a bit of a mask stands for.</summary>
    public int FactorAt(int bit) => _factors[bit];

    /// <summary>Whether some factor of <paramref name="factors"/> divides <paramref name="number"/>.</summary>
    public bool AnyDivides(ulong factors, int number)
    {
        for (var bit = 0; factors != 0; bit++, factors >>= 1)
        {
            if ((factors & 1UL) != 0 && number % _factors[bit] == 0)
            {
                return true;
            }
        }
        return false;
    }
}
