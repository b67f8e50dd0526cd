using Velmo.Core;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.Content;

/// <summary>The first scene: the services every other scene relies on.</summary>
public static class BootSceneBuilder
{
    public static void Build(Scene scene)
    {
        new SceneObject("EventManager").AddComponent<EventManager>();
        new SceneObject("Logger").AddComponent<Logger>();
    }
}
