using System.Numerics;

namespace Velmo.Engine;

/// <summary>Text drawn at a point of the world, facing the camera (income labels).</summary>
public sealed class WorldText : Component
{
    public string Text = "";
    public Color Color = Color.White;
    /// <summary>Height of the letters in world units.</summary>
    public float Size = 1f;
    public Color OutlineColor = new(0f, 0f, 0f, 0.6f);
    /// <summary>Where the text stands in its object's space (a car's level number over its roof).</summary>
    public Vector3 Offset;
    /// <summary>A set whose offset the text takes as well: a car's level number goes where its body is drawn.</summary>
    public ShapeSet? Body;

    /// <summary>The world point the text is drawn at.</summary>
    public Vector3 WorldPosition
    {
        get
        {
            var offset = Body is { } body ? Offset + body.Offset : Offset;
            return offset == Vector3.Zero ? Transform.Position : Transform.TransformPoint(offset);
        }
    }

    internal int renderSlot = -1;

    protected internal override void OnEnable() => RenderWorld.AddSlotted(SceneObject.Engine.Rendering.texts, this, ref renderSlot);
    protected internal override void OnDisable() => RenderWorld.RemoveSlotted(SceneObject.Engine.Rendering.texts, ref renderSlot, static (r, i) => r.renderSlot = i);
}
