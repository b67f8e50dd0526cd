using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// Trigger and contact detection at each fixed physics step, and casts. Nothing moves by physics:
/// objects are placed by their components, the physics world only reports overlaps and answers casts.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly VelmoEngine _engine;

    internal PhysicsWorld(VelmoEngine engine) => _engine = engine;

    public int ColliderCount => throw new NotImplementedException();

    internal void Add(Collider c) => throw new NotImplementedException();
    internal void Remove(Collider c) => throw new NotImplementedException();
    internal void Add2D(Collider2D c) => throw new NotImplementedException();
    internal void Remove2D(Collider2D c) => throw new NotImplementedException();

    /// <summary>Detects overlaps and calls OnTriggerEnter/Stay/Exit, OnCollisionEnter/Stay/Exit and OnTriggerEnter2D on the components of both objects.</summary>
    internal void Step() => throw new NotImplementedException();

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask) => throw new NotImplementedException();
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask) => throw new NotImplementedException();
    /// <summary>Writes up to results.Length hits and returns their count; allocates nothing.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask) => throw new NotImplementedException();
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance, int layerMask) => throw new NotImplementedException();
    public RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int layerMask) => throw new NotImplementedException();
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask) => throw new NotImplementedException();
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask) => throw new NotImplementedException();
}
