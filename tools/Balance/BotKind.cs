namespace FactorMatch.Balance;

/// <summary>How a bot picks its next swap.</summary>
public enum BotKind
{
    /// <summary>Any swap that matches, each equally likely: the floor of choice quality.</summary>
    Random,

    /// <summary>The matching swap that clears most now, moving as soon as the board has settled: an upper bound no person reaches.</summary>
    Greedy,

    /// <summary>A new player: notices a few neighbour pairs per look, takes some for matches that are not, picks among them at random.</summary>
    Newcomer,

    /// <summary>A player who pays attention: scans most of the board and mostly, not always, takes the best swap it saw.</summary>
    Attentive,
}
