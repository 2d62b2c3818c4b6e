namespace Match3;

/// <summary>One move of an attempt: the moves counted so far, the score and the hash of the board right after it.</summary>
public readonly record struct ReplayMove(int Moves, int Score, ulong Board);
