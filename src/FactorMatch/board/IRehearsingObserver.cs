namespace Match3;

/// <summary>
/// An observer that takes part in its board's rehearsal (<see cref="GameGrid.Rehearse"/>): told when
/// it begins, it hears the rehearsed swaps as any others, and when it ends it puts away whatever it
/// showed and stands as it stood before. Observers without this hear nothing of a rehearsal.
/// </summary>
internal interface IRehearsingObserver : IBoardObserver
{
    void BeginRehearsal();

    void EndRehearsal();
}
