namespace Velmo.Tests;

/// <summary>
/// Tests that run the real program in this process: it takes the console, the process's log sinks
/// and its stop signals, so these run alone, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}
