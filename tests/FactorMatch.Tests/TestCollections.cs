// The game keeps class-wide state (its settings store, its managers, the levels it last showed), so
// every test that runs the game in this process shares the one collection of the assembly and runs
// after the one before. Runs of the desktop program, each in a process of its own, go beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]

namespace FactorMatch.Tests;

/// <summary>Runs of the desktop program in processes of their own, one after another (some set this process's DISPLAY for them).</summary>
[CollectionDefinition(Name)]
public sealed class DesktopRunsCollection
{
    public const string Name = "Desktop runs";
}
