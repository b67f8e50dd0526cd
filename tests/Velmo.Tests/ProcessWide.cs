namespace Velmo.Tests;

/// <summary>
/// Tests of what is the process's alone: the real program run in this process (the console, its
/// stop signals) and the process's log sinks, which hear every engine. These run alone, after the
/// parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}
