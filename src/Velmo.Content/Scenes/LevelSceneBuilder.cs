using Velmo.Engine;

namespace Velmo.Content;

/// <summary>A level scene: its hub object, under which the level's road and cars live.</summary>
public static class LevelSceneBuilder
{
    public static Action<Scene> For(string name) => scene => _ = new SceneObject(name + " Hub");
}
