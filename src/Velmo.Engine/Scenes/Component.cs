namespace Velmo.Engine;

// Lifecycle, in the order the engine calls it:
//   OnCreate       once, when the component first exists on an active object
//                  (for objects built from a template or a scene builder: after the whole build)
//   OnEnable       each time it becomes enabled on an active object
//   OnFirstFrame   once, at the start of the first frame in which it is enabled, before OnFrame
//   OnPhysicsStep  every fixed 0.02 s physics step (zero or more a frame, capped)
//   OnFrame        every frame; timed routines resume after all OnFrame calls
//   OnAfterFrame   every frame, after routines
//   OnDisable      when disabled, deactivated, or about to be destroyed
//   OnDestroy      once, at the end of the frame in which destruction was asked (only if created)
// Only the hooks a type overrides are called each frame, so an empty hook costs nothing.

/// <summary>A piece of behaviour or data attached to a scene object.</summary>
public abstract class Component
{
    // The component's switches in one byte: a road of cars is tens of thousands of components.
    private State _state = State.Enabled;

    internal bool created { get => Has(State.Created); set => Set(State.Created, value); }
    internal bool started { get => Has(State.Started); set => Set(State.Started, value); }
    internal bool startQueued { get => Has(State.StartQueued); set => Set(State.StartQueued, value); }
    // Enabled on an active object: registered for per-frame calls.
    internal bool live { get => Has(State.Live); set => Set(State.Live, value); }
    internal bool destroyed { get => Has(State.Destroyed); set => Set(State.Destroyed, value); }
    internal bool destroyQueued { get => Has(State.DestroyQueued); set => Set(State.DestroyQueued, value); }
    internal bool frameCallsOff { get => Has(State.FrameCallsOff); set => Set(State.FrameCallsOff, value); }
    internal int routineEpoch;   // bumped when the host is deactivated or destroyed; stops its routines
    internal int frameSlot = -1;
    internal int physicsSlot = -1;
    internal int afterFrameSlot = -1;
    internal ComponentHooks hooks;

    [Flags]
    private enum State : byte
    {
        Enabled = 1,
        Created = 2,
        Started = 4,
        StartQueued = 8,
        Live = 16,
        Destroyed = 32,
        DestroyQueued = 64,
        FrameCallsOff = 128,
    }

    private bool Has(State s) => (_state & s) != 0;

    private void Set(State s, bool on) => _state = on ? _state | s : _state & ~s;

    private SceneObject? _sceneObject;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>True once the component (or its object) has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>The engine this component lives in: game code reaches its services here rather than through the engine in use.</summary>
    public VelmoEngine Engine => SceneObject.Engine;

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => live;

    public string Name => SceneObject.Name;

    /// <summary>"Type on 'object'", for log lines about this component; safe before it is attached.</summary>
    internal string Describe() => $"{GetType().Name} on '{_sceneObject?.Name}'";

    /// <summary>Whether this component wants its per-frame calls; objects still need to be active.</summary>
    public bool Enabled
    {
        get => Has(State.Enabled);
        set
        {
            if (Enabled == value) return;
            Set(State.Enabled, value);
            SceneObject.Engine.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>
    /// Whether <see cref="OnFrame"/> is called (default true). Components idle most of the time (a
    /// particle effect between bursts) switch it off so thousands of them cost nothing per frame.
    /// </summary>
    public bool FrameCallsEnabled
    {
        get => !frameCallsOff;
        set
        {
            if (frameCallsOff == !value) return;
            frameCallsOff = !value;
            _sceneObject?.Engine.OnFrameCallsChanged(this);
        }
    }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>The object, or null before it is attached, without the check.</summary>
    internal SceneObject? AttachedObject => _sceneObject;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Contact reports, at physics steps, to every component of both objects.
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a timed routine hosted by this component; it runs to its first wait at once.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => SceneObject.Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component hosts.</summary>
    public void StopAllRoutines() => routineEpoch++;

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
