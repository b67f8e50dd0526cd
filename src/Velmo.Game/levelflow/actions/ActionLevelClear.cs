/*
 * Marks the game as clearing, zeroes the load progress, then waits on the unload of the scene at
 * index 2, if there is one.
 */
using System.Collections;
using Velmo.Core.LevelLoop;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.LevelLoop;

/// <summary>Unloads the level scene left from the previous level (the third loaded scene).</summary>
public class ActionLevelClear : StateAction
{
    public override IEnumerator Action()
    {
        var gm = GameManager.Instance!;
        gm.m_State = GameManager.State.ClearingLevel;
        gm.m_LevelLoadProgression = 0f;
        var scenes = gm.SceneObject.Engine.Scenes;
        if (scenes.SceneCount > 2)
        {
            var loaded = scenes.GetSceneAt(2).Name;
            var current = gm.GetCurrentLevel();
            // In debug, the test scene or a scene that already is the current level stays loaded.
            if (GameManager.m_IsDebug)
            {
                if (loaded == LoopStates.TestLevelScene) EngineLog.Info("Test Level Scene Is Active");
                else if (loaded != current) yield return DoUnloadScene(scenes, loaded);
            }
            else
            {
                // Outside debug even the current level's own scene goes, so a replay cannot keep
                // its old objects.
                yield return DoUnloadScene(scenes, loaded);
            }
        }
        yield return null;
    }

    private static IEnumerator DoUnloadScene(SceneManager scenes, string _sceneName)
    {
        // A scene no longer loaded ends the routine without an unload request.
        if (!scenes.IsLoaded(_sceneName)) yield break;
        yield return scenes.UnloadSceneAsync(_sceneName);
    }
}
