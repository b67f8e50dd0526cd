namespace Velmo.Engine;

/// <summary>
/// The publisher's analytics SDK, as the game uses it: level started, completed and failed, custom
/// events with a level number, and the remote-configuration store.
/// </summary>
public sealed class PublisherAnalytics(AnalyticsLog log, RemoteConfigStore remoteConfig)
{
    public const string Source = "publisher";

    public RemoteConfigStore RemoteConfig { get; } = remoteConfig;

    public void LevelStarted(int levelNumber) => Level("level_started", levelNumber);
    public void LevelCompleted(int levelNumber) => Level("level_completed", levelNumber);
    public void LevelFailed(int levelNumber) => Level("level_failed", levelNumber);

    public void CustomEvent(string name, int levelNumber)
        => log.Write(Source, "custom", [("name", name), ("level", levelNumber)]);

    private void Level(string name, int levelNumber) => log.Write(Source, name, [("level", levelNumber)]);
}
