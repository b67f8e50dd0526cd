using Velmo.Data;

namespace Velmo.Desktop;

/// <summary>What the command line asked of the host.</summary>
public sealed class HostOptions
{
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public int Seed { get; init; } = 12345;
    public bool AutoTap { get; init; }
    public bool PrintState { get; init; }
    public string? RemoteConfig { get; init; }
    public ProductionType? Production { get; init; }
}
