/*
 * Stores progress values inside and outside the range of levels and checks that Level.UnlockIndex
 * returns the nearest valid index, from 0 to the last level's.
 */
using Engine;
using Match3;

namespace FactorMatch.Tests.Levels;

/// <summary>Stored unlock progress the game cannot mean, from a hand-edited or damaged preferences file.</summary>
public sealed class UnlockProgressTests : IDisposable
{
    /// <summary>
    /// Indexes count from 0, so the highest is one less than the number of levels in the real stage
    /// table.
    /// </summary>
    private static readonly int s_last = StageTable.Load().LevelCount - 1;

    private readonly Screens.ScreenFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    public static TheoryData<int, int> Stored() => new()
    {
        { -1, 0 },
        { int.MinValue, 0 },
        { 0, 0 },
        { s_last, s_last },
        { s_last + 1, s_last },
        { int.MaxValue, s_last },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void Progress_outside_the_levels_is_brought_into_range_with_one_line(int stored, int used)
    {
        Prefs.SetInt(Level.UnlockLevelIndexKey, stored);

        Assert.Equal(used, Level.UnlockIndex());
        // The second call must give the same answer without logging again: the count below allows
        // one line for both calls, or none when the stored value was already in range.
        Assert.Equal(used, Level.UnlockIndex());
        Assert.Equal(stored == used ? 0 : 1, _fx.Log.Lines.Count(l => l.Contains(Level.UnlockLevelIndexKey, StringComparison.Ordinal)));
    }
}
