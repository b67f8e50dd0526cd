namespace Velmo.Engine;

/// <summary>Keeps every request it is handed, in order: what a test reads to see which moments vibrated.</summary>
public sealed class RecordingHapticsBackend : IHapticsBackend
{
    public List<HapticRequest> Requests { get; } = [];

    /// <summary>How often everything was stopped.</summary>
    public int StopAllCount { get; private set; }

    public void Handle(in HapticRequest request) => Requests.Add(request);

    public void StopAll() => StopAllCount++;
}
