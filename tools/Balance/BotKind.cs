namespace FactorMatch.Balance;

/// <summary>How a bot picks its next swap.</summary>
public enum BotKind
{
    /// <summary>Any swap that matches, each equally likely.</summary>
    Random,

    /// <summary>The matching swap that clears most now.</summary>
    Greedy,

    /// <summary>The matching swap whose clear plus the best clear it leaves for the next move is largest.</summary>
    Lookahead,
}
