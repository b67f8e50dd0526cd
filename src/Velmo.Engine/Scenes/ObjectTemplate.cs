using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// A recipe for a scene object (a prefab): its own placement and a build step that adds its
/// components and children. Instances get their lifecycle calls after the whole build ran, so
/// creation steps see every field the build set.
/// </summary>
public sealed class ObjectTemplate(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;
    public Vector3 Position { get; init; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
    public Vector3 Scale { get; init; } = Vector3.One;
    public string Tag { get; init; } = SceneObject.Untagged;
    public int Layer { get; init; }

    internal Action<SceneObject> BuildStep { get; } = build;

    /// <summary>
    /// A new instance under <paramref name="parent"/>. The template's own placement is taken as
    /// local to the parent, or with <paramref name="inWorldSpace"/> as a world placement.
    /// </summary>
    public SceneObject Instantiate(Transform? parent = null, bool inWorldSpace = false)
        => VelmoEngine.Current.Instantiate(this, parent, inWorldSpace ? (Position, Rotation) : null);

    /// <summary>A new instance at a world position and rotation, under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
        => VelmoEngine.Current.Instantiate(this, parent, (position, rotation));

    public override string ToString() => Name;
}
