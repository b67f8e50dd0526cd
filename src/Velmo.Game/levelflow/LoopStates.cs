/*
 * Names the level loop's states and fetches them by name, so one state's action can read or rewire
 * another state.
 */
using Velmo.Core.LevelLoop;

namespace Velmo.LevelLoop;

/// <summary>The state names the code relies on.</summary>
public static class LoopStates
{
    public const string LevelClear = "LevelClear";
    public const string LevelSetup = "LevelSetup";
    public const string WaitTapToPlay = "WaitTapToPlay";
    public const string WaitPlayerAct = "WaitPlayerAct";
    public const string Play = "Play";
    public const string Finish = "Finish";
    public const string LevelComplete = "LevelComplete";
    public const string LevelFail = "LevelFail";

    /// <summary>
    /// Unlike the names above, this is a scene's name, compared with the loaded scenes in debug
    /// runs.
    /// </summary>
    public const string TestLevelScene = "TestLevelScene";

    public static State? Get(string name) => LevelLoopStateDB.Instance?.GetItem(name);
}
