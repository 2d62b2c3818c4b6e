namespace Match3;

/// <summary>The goal of a level; the values are stored as they stand.</summary>
public enum LevelType
{
    /// <summary>Reach the target score before the countdown ends.</summary>
    Timer = 0,

    /// <summary>Clear every obstacle within a number of moves.</summary>
    Obstacle = 1,

    /// <summary>Reach the target score by the time all moves are used.</summary>
    Moves = 2,
}
