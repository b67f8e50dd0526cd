using Velmo.Core;
using Velmo.Data;
using Velmo.Data.Local;
using Velmo.Data.Remote;
using Velmo.Engine;
using Velmo.IncrementalIdle;
using Velmo.LevelLoop;
using Velmo.Managers;

namespace Velmo.Content;

/// <summary>The first scene: the services every other scene relies on, and the game manager that boots the rest.</summary>
public static class BootSceneBuilder
{
    public static void Build(Scene scene)
    {
        new SceneObject("EventManager").AddComponent<EventManager>();
        new SceneObject("Logger").AddComponent<Logger>();
        new SceneObject("IncrementalManager").AddComponent<IncrementalManager>();

        var gmObject = new SceneObject("GameManager");
        var console = new SceneObject("DebugConsole");
        console.Transform.SetParent(gmObject.Transform, worldPositionStays: false);
        console.SetActive(false);
        var gm = gmObject.AddComponent<GameManager>();
        gm.m_LevelLoopStates = LevelLoopStateDB.Instance;
        gm.LocalVariables = LocalVariables.Instance;
        gm.m_RemoteVariables = RemoteVariables.Instance;
        gm.m_PlayerData = PlayerData.Instance;
        gm.m_DebugConsole = console;
    }
}
