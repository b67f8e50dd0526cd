/*
 * Creates scene objects under a given parent. Solid and Trigger both start from Child and add a
 * renderer or a collider to the object it returns, so each position passed in is local to that
 * parent.
 */
using System.Numerics;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>The small pieces level scenes are made of: children, solid shapes and triggers.</summary>
public static class LevelParts
{
    public static SceneObject Child(Transform parent, string name, Vector3 position = default)
    {
        var o = new SceneObject(parent.SceneObject.Engine, name);
        // Parenting comes before positioning: with worldPositionStays false the child takes no
        // world offset along, and the position set next is read in the parent's space.
        o.Transform.SetParent(parent, worldPositionStays: false);
        o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>
    /// Yaw turns the shape about its own vertical axis only; the returned renderer leads back to
    /// the object.
    /// </summary>
    public static ShapeRenderer Solid(Transform parent, string name, ShapeKind kind, Color color, Vector3 size, Vector3 position, float yaw = 0f)
    {
        var o = Child(parent, name, position);
        o.Transform.LocalRotation = Transform.FromEuler(new Vector3(0f, yaw, 0f));
        var r = o.AddComponent<ShapeRenderer>();
        r.Shape = kind;
        r.Color = color;
        r.Size = size;
        return r;
    }

    public static Collider Trigger(Transform parent, string name, string tag, Vector3 position, Vector3 size, int layer = 0)
    {
        var o = Child(parent, name, position);
        o.Tag = tag;
        o.Layer = layer;
        var c = o.AddComponent<Collider>();
        c.IsTrigger = true;
        c.Size = size;
        return c;
    }
}
