namespace Match3;

/// <summary>Where an attempt stood at its end: score, moves and the stars the score earns.</summary>
public readonly record struct ReplayOutcome(int Score, int Moves, int Stars);
