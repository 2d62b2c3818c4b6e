namespace FactorMatch.Balance;

/// <summary>
/// How one play of a level ended: won or lost, the final score and its stars, the moves made and
/// the simulated seconds that passed.
/// </summary>
public readonly record struct LevelRun(bool Won, int Score, int Stars, int MovesUsed, double Seconds);
