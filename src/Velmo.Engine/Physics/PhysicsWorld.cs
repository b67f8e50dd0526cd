using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// Trigger and contact detection at each fixed physics step, and casts. Nothing moves by physics:
/// objects are placed by their components, the physics world only reports overlaps and answers casts.
/// </summary>
/// <remarks>
/// Colliders register while enabled, in a trigger list and a solid list, so a step costs about
/// triggers × colliders bounding-box checks plus the solids that ask for contacts; cars (solid, no
/// contact reports) against each other cost nothing. A step allocates nothing once its buffers
/// have grown to the scene's size.
/// <para>
/// A pair that ends because one side was disabled or destroyed still gets its exit, but only the
/// side that is still enabled hears it: a finish line learns that a car it held is gone, while the
/// car, asleep or destroyed, is not woken to hear about it.
/// </para>
/// </remarks>
public sealed partial class PhysicsWorld : IEngineSystem
{
    private readonly VelmoEngine _engine;

    private readonly List<Collider> _triggers = new(64);
    private readonly List<Collider> _solids = new(1024);
    // Every enabled collider by layer: a cast walks only the layers of its mask, so thousands of cars
    // casting against the ramp layer do not each test every other car.
    private readonly List<Collider>[] _layers = Enumerable.Range(0, 32).Select(_ => new List<Collider>()).ToArray();

    private int _nextId;

    internal PhysicsWorld(VelmoEngine engine) => _engine = engine;

    /// <summary>Enabled 3D colliders, triggers and solids.</summary>
    public int ColliderCount => _triggers.Count + _solids.Count + _drivenCount;

    // Car boxes measured from their followers (see Collider.OnEnable): in the layer lists, not the solids.
    private int _drivenCount;

    internal void Add(Collider c)
    {
        if (c.worldSlot >= 0) return;
        if (c.colliderId == 0) c.colliderId = ++_nextId;
        c.listedAsTrigger = c.IsTrigger;
        c.listedDriven = c.driven;
        if (c.driven)
        {
            // Found from its follower's state at each step, so it stays out of the solids.
            c.worldSlot = int.MaxValue;
            _drivenCount++;
            if ((c.SceneObject.componentHooks & ComponentHooks.TriggerStay) != 0)
            {
                c.countedStay = true;
                _stayBoxes++;
            }
        }
        else
        {
            var list = c.listedAsTrigger ? _triggers : _solids;
            c.worldSlot = list.Count;
            list.Add(c);
            if (c.listedAsTrigger) GiveBit(c);
        }
        c.listedLayer = c.Layer;
        var layer = _layers[c.listedLayer];
        c.layerSlot = layer.Count;
        layer.Add(c);
    }

    internal void Remove(Collider c)
    {
        if (c.worldSlot < 0) return;
        if (c.listedDriven)
        {
            _drivenCount--;
            if (c.countedStay) _stayBoxes--;
            c.countedStay = false;
        }
        else
        {
            if (c.listedAsTrigger) RetireBit(c);
            var list = c.listedAsTrigger ? _triggers : _solids;
            var last = list[^1];
            list[c.worldSlot] = last;
            last.worldSlot = c.worldSlot;
            list.RemoveAt(list.Count - 1);
        }
        c.worldSlot = -1;
        var layer = _layers[c.listedLayer];
        var lastInLayer = layer[^1];
        layer[c.layerSlot] = lastInLayer;
        lastInLayer.layerSlot = c.layerSlot;
        layer.RemoveAt(layer.Count - 1);
        c.layerSlot = -1;
    }

    internal void Add2D(Collider2D c)
    {
        if (c.worldSlot >= 0) return;
        if (c.colliderId == 0) c.colliderId = ++_nextId;
        c.worldSlot = _colliders2D.Count;
        _colliders2D.Add(c);
    }

    internal void Remove2D(Collider2D c)
    {
        if (c.worldSlot < 0) return;
        var last = _colliders2D[^1];
        _colliders2D[c.worldSlot] = last;
        last.worldSlot = c.worldSlot;
        _colliders2D.RemoveAt(_colliders2D.Count - 1);
        c.worldSlot = -1;
    }

    void IEngineSystem.PhysicsStep() => Step();

    /// <summary>Detects overlaps and calls OnTriggerEnter/Stay/Exit, OnCollisionEnter/Stay/Exit and OnTriggerEnter2D on the components of both objects.</summary>
    /// <remarks>Called once per fixed physics step, before the components' physics-step calls.</remarks>
    internal void Step()
    {
        _nextPairs.Clear();
        _nextKeys.Clear();
        // A collider made a trigger since the last step may be the first one.
        if (_triggers.Count == 0 && !AnyReportsContacts()) Refile();
        // Without a trigger or a solid asking for contacts there is nothing to find; skip placing every car.
        if (_triggers.Count > 0 || AnyReportsContacts())
        {
            // Measuring reads every collider anyway, so it also finds any that must change lists first.
            if (!MeasureAll())
            {
                Refile();
                MeasureAll();
            }
            Detect();
        }
        FollowerPass();
        Report();
        Step2D();
    }

    private bool MeasureAll()
        => Measure(_triggers, triggers: true, ref _triggerShapes, ref _triggerBounds)
        & Measure(_solids, triggers: false, ref _solidShapes, ref _solidBounds);

    /// <summary>Moves colliders whose IsTrigger flag changed while enabled to the right list.</summary>
    private void Refile()
    {
        for (var i = _triggers.Count - 1; i >= 0; i--)
        {
            var c = _triggers[i];
            if (c.IsTrigger && c.Layer == c.listedLayer) continue;
            Remove(c);
            Add(c);
        }
        for (var i = _solids.Count - 1; i >= 0; i--)
        {
            var c = _solids[i];
            if (!c.IsTrigger && c.Layer == c.listedLayer) continue;
            Remove(c);
            Add(c);
        }
    }
}
