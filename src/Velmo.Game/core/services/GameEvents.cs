namespace Velmo.Managers;

/// <summary>
/// The event bus's event names and parameter keys, in one place: a search for one of these names
/// finds who raises it and who listens. The level loop raises each state's name followed by "Start"
/// and by "End"; the names below are the ones the game's own components raise or hear.
/// </summary>
public static class GameEvents
{
    public const string LevelClearStart = "LevelClearStart";
    public const string LevelSetupEnd = "LevelSetupEnd";
    public const string WaitTapToPlayStart = "WaitTapToPlayStart";
    public const string WaitTapToPlayEnd = "WaitTapToPlayEnd";
    public const string WaitPlayerActStart = "WaitPlayerActStart";
    public const string WaitPlayerActEnd = "WaitPlayerActEnd";
    public const string PlayStart = "PlayStart";
    public const string PlayEnd = "PlayEnd";
    public const string LevelCompleteStart = "LevelCompleteStart";
    public const string LevelCompleteEnd = "LevelCompleteEnd";
    public const string LevelFailStart = "LevelFailStart";
    public const string LevelFailEnd = "LevelFailEnd";

    /// <summary>Raised by the spawner for each car it makes. No component acts on it: it is there for designers' listeners.</summary>
    public const string CarSpawn = "CarSpawn";

    /// <summary>Raised by the road when a layout is restored at level start. No component acts on it: it is there for designers' listeners.</summary>
    public const string UpgradeSpline = "UpgradeSpline";

    /// <summary>The loop's parameter: the 0-based level index.</summary>
    public const string LevelIndex = "levelindex";
}
