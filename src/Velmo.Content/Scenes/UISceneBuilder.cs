using Velmo.Engine;

namespace Velmo.Content;

/// <summary>The user-interface scene, where every screen lives.</summary>
public static class UISceneBuilder
{
    public const string Name = "UIScene";

    public static void Build(Scene scene) => _ = new SceneObject("Canvas");
}
