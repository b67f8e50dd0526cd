namespace Velmo.Engine;

/// <summary>How an engine is set up by its host or a test.</summary>
public sealed class EngineOptions
{
    /// <summary>The writable folder for the save, the log and analytics; default: the platform's per-user data folder named after the running program.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>Where packaged data folders are read from; default: the program's folder.</summary>
    public string? PackagedRoot { get; init; }

    /// <summary>Seed of the one random source, so runs repeat.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>Wall clock for time stamps; default: the system clock.</summary>
    public TimeProvider? WallClock { get; init; }
}
