/*
 * Picks the level's scene, loads it over several frames, activates it, then decides which state
 * follows. DoLoadScene passes its progress through the shared GameManager, where SplashScreen
 * reads it.
 */
using System.Collections;
using Velmo.Core.LevelLoop;
using Velmo.Engine;
using Velmo.Managers;
using CoreLogger = Velmo.Core.Logger;

namespace Velmo.LevelLoop;

/// <summary>Loads the current level's scene, with progress for the splash bar, and makes it the active scene.</summary>
public class ActionLevelSetup : StateAction
{
    public override IEnumerator Action()
    {
        var gm = GameManager.Instance!;
        gm.m_State = GameManager.State.LevelSetingUp;
        var sceneName = gm.GetCurrentLevel();
        var scenes = gm.SceneObject.Engine.Scenes;

        var used = sceneName;
        // In debug, a loaded test scene wins over the current level, and a level scene already
        // loaded is not loaded again.
        if (GameManager.m_IsDebug && scenes.IsLoaded(LoopStates.TestLevelScene)) used = LoopStates.TestLevelScene;
        else if (!(GameManager.m_IsDebug && scenes.IsLoaded(sceneName))) yield return DoLoadScene(sceneName);

        if (scenes.GetSceneByName(used) is { } scene) scenes.SetActiveScene(scene);

        if (LoopStates.Get(LoopStates.WaitTapToPlay)?.m_Action is ActionWaitTapToPlay tap)
        {
            // The flag stays true after a once-per-run tap, so later levels skip that wait;
            // ActionWaitTapToPlay.Reset points the link back.
            if (tap.m_IsTapToPlayPassed && gm.m_CurrentLevelState is { } current)
                current.m_NextState = LoopStates.Get(LoopStates.WaitPlayerAct);
        }
        else
        {
            CoreLogger.LogError(LoopStates.LevelSetup, "The \"WaitTapToPlay\" state's action is not a tap-to-play wait.");
        }
    }

    private static IEnumerator DoLoadScene(string sceneName)
    {
        var gm = GameManager.Instance!;
        var load = gm.SceneObject.Engine.Scenes.LoadSceneAsync(sceneName);
        while (!load.IsDone)
        {
            gm.m_LevelLoadProgression = load.Progress;
            yield return null;
        }
        // The loop ends without storing a last reading, so full progress is set here.
        gm.m_LevelLoadProgression = 1f;
    }
}
