namespace Match3;

/// <summary>
/// What relates the tiles of a matched line, for showing it: the largest factor of the table that
/// lists every number of the line, or, when there is none, the factor that joins each neighbouring
/// pair. Read from the same table as the matching rule.
/// </summary>
internal static class LineFactors
{
    /// <summary>The largest factor whose list holds every number; 0 when no factor does.</summary>
    public static int Common(FactorMasks masks, ReadOnlySpan<int> numbers)
    {
        var shared = ~0UL;
        foreach (var n in numbers)
        {
            shared &= masks.Of(n);
        }
        return numbers.IsEmpty ? 0 : masks.Largest(shared);
    }

    /// <summary>
    /// The factor that joins <paramref name="near"/> (nearer the moved tile) and <paramref name="far"/>:
    /// the largest they share; when they share none, the largest factor of the moved tile's side
    /// (<paramref name="sideFactors"/>) that divides the far one, which is what let the rule walk on.
    /// </summary>
    public static int Joint(FactorMasks masks, int near, int far, ulong sideFactors)
    {
        var shared = masks.Shared(near, far);
        if (shared != 0)
        {
            return masks.Largest(shared);
        }
        var best = 0;
        for (var bit = 0; sideFactors != 0; bit++, sideFactors >>= 1)
        {
            if ((sideFactors & 1UL) != 0 && far % masks.FactorAt(bit) == 0)
            {
                best = masks.FactorAt(bit);
            }
        }
        return best;
    }
}
