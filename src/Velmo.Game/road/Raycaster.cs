/*
 * Probes along the object's forward axis and keeps the results in public fields for other
 * components to read. The frame, physics-step and after-frame hooks each check the chosen update
 * method, so one of them drives Cast. Cast runs the query for the selected shape, which leaves raw
 * engine hits in HitObjects or HitObj, and then UpdateHitObjects turns those into HitObject
 * records. The shape methods alone refresh only the raw hits.
 */
using System.Numerics;
using Velmo.Engine;

namespace Velmo.Plugins.Raycaster;

/// <summary>Casts a line, box or sphere forward at a chosen rhythm and publishes what it hit, for designer-wired components.</summary>
public class Raycaster : Component
{
    public enum UpdateMethod
    {
        EveryFrame = 0,
        EveryPhysicsStep = 1,
        AfterFrame = 2,
        Manual = 3,
    }

    public enum Type
    {
        Line = 0,
        Box = 1,
        Sphere = 2,
    }

    public class HitObject
    {
        public Transform? m_Transform;
        public Vector3 m_Point;
        public float m_Distance;
    }

    public UpdateMethod m_UpdateMethod;
    public float m_UpdateTimeStep;
    public LayerMask m_HitLayers = LayerMask.Everything;
    public string[] m_HitTags = [];
    public float m_MaxDistance = 10f;
    public Type m_Type;
    public bool m_CastMultiple = true;
    public SphereCastSettings m_SphereCastSettings = new();
    public BoxCastSettings m_BoxCastSettings = new();
    public List<HitObject> m_HitObjects = [];
    public HitObject? m_HitObject;
    public RaycastHit[] HitObjects = [];
    public RaycastHit HitObj;
    public float ManualUpdateTime;

    /// <summary>
    /// Result of the last single cast; casts that collect multiple hits leave it untouched.
    /// </summary>
    private bool _hit;

    protected override void OnFrame()
    {
        if (m_UpdateMethod == UpdateMethod.EveryFrame) Cast();
        else if (m_UpdateMethod == UpdateMethod.Manual)
        {
            // The time is added after this test, so a cast comes on the frame after the step is
            // reached, and the excess is dropped. With a step of 0.1 and frames of 0.04 s, the sum
            // goes 0.04, 0.08, 0.12 and the fourth frame casts. A step of 0 casts every frame.
            if (ManualUpdateTime >= m_UpdateTimeStep)
            {
                Cast();
                ManualUpdateTime = 0f;
            }
            ManualUpdateTime += Time.DeltaTime;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (m_UpdateMethod == UpdateMethod.EveryPhysicsStep) Cast();
    }

    protected override void OnAfterFrame()
    {
        if (m_UpdateMethod == UpdateMethod.AfterFrame) Cast();
    }

    public void Cast()
    {
        switch (m_Type)
        {
            case Type.Sphere: CastSphere(); break;
            case Type.Box: CastBox(); break;
            default: CastRay(); break;
        }
        UpdateHitObjects();
    }

    private PhysicsWorld Physics => SceneObject.Engine.Physics;

    public void CastRay()
    {
        if (m_CastMultiple) HitObjects = Physics.RaycastAll(Transform.Position, Transform.Forward, m_MaxDistance, m_HitLayers);
        else _hit = Physics.Raycast(Transform.Position, Transform.Forward, out HitObj, m_MaxDistance, m_HitLayers);
    }

    public void CastSphere()
    {
        var r = m_SphereCastSettings.m_Radius;
        if (m_CastMultiple) HitObjects = Physics.SphereCastAll(Transform.Position, r, Transform.Forward, m_MaxDistance, m_HitLayers);
        else _hit = Physics.SphereCast(Transform.Position, r, Transform.Forward, out HitObj, m_MaxDistance, m_HitLayers);
    }

    /// <summary>
    /// m_Extens holds full edge lengths, while the query takes half of them: an edge of 2 reaches 1
    /// to each side of the centre.
    /// </summary>
    public void CastBox()
    {
        // Cast unrotated: the box stays aligned with the world axes whatever the object's rotation.
        var half = m_BoxCastSettings.m_Extens * 0.5f;
        if (m_CastMultiple) HitObjects = Physics.BoxCastAll(Transform.Position, half, Transform.Forward, Quaternion.Identity, m_MaxDistance, m_HitLayers);
        else _hit = Physics.BoxCast(Transform.Position, half, Transform.Forward, out HitObj, Quaternion.Identity, m_MaxDistance, m_HitLayers);
    }

    public void UpdateHitObjects()
    {
        if (m_CastMultiple)
        {
            m_HitObjects.Clear();
            foreach (var h in HitObjects) m_HitObjects.Add(Record(h));
            // The first hit in the order the engine returned them, as a record separate from its
            // twin in the list; null when nothing was hit. Tags are not checked in this mode.
            m_HitObject = HitObjects.Length > 0 ? Record(HitObjects[0]) : null;
            return;
        }
        // A single hit counts only if its collider's tag is listed in m_HitTags, so an empty list
        // lets none through.
        m_HitObject = _hit && HitObj.Collider is not null && Array.IndexOf(m_HitTags, HitObj.Collider.Tag) >= 0 ? Record(HitObj) : null;
    }

    private static HitObject Record(RaycastHit h) => new() { m_Transform = h.Collider?.Transform, m_Point = h.Point, m_Distance = h.Distance };
}
