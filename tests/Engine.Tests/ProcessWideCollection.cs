namespace Engine.Tests;

/// <summary>
/// Tests of what a process has once, whichever host runs: the process log, the raylib window and
/// sound device, the DISPLAY variable. They run alone, after the other tests, which run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide state";
}
