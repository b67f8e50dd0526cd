/*
 * Turns the engine's protected contact callbacks into public delegates, so other components can
 * react to this object's contacts without subclassing; each override passes its matching delegate
 * to Handlers.Raise.
 */
using Velmo.Engine;

namespace Velmo.Core;

/// <summary>Forwards its object's physics contacts to callbacks that other components set; one that throws is logged and the others still hear it.</summary>
public class CollisionEmitter : Component
{
    /// <summary>
    /// Plain delegate fields, not events: += adds a listener, while = drops those already set. The
    /// second argument is the emitter's own object, so one handler can serve several emitters.
    /// </summary>
    public Action<Collision, SceneObject>? onCollisionEnter;
    public Action<Collision, SceneObject>? onCollisionStay;
    public Action<Collision, SceneObject>? onCollisionExit;
    public Action<Collider, SceneObject>? onTriggerEnter;
    public Action<Collider, SceneObject>? onTriggerStay;
    public Action<Collider, SceneObject>? onTriggerExit;
    /// <summary>
    /// 2D triggers are forwarded on entry only, with no stay or exit counterpart.
    /// </summary>
    public Action<Collider2D, SceneObject>? onTriggerEnter2D;

    /// <summary>
    /// Delegates are immutable, so a handler added or removed during a raise counts from the next
    /// contact.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision) => Handlers.Raise(onCollisionEnter, collision, SceneObject);
    protected override void OnCollisionStay(Collision collision) => Handlers.Raise(onCollisionStay, collision, SceneObject);
    protected override void OnCollisionExit(Collision collision) => Handlers.Raise(onCollisionExit, collision, SceneObject);
    protected override void OnTriggerEnter(Collider other) => Handlers.Raise(onTriggerEnter, other, SceneObject);
    protected override void OnTriggerStay(Collider other) => Handlers.Raise(onTriggerStay, other, SceneObject);
    protected override void OnTriggerExit(Collider other) => Handlers.Raise(onTriggerExit, other, SceneObject);
    protected override void OnTriggerEnter2D(Collider2D other) => Handlers.Raise(onTriggerEnter2D, other, SceneObject);
}
