using System.Numerics;

namespace Velmo.Engine;

// The component lifecycle: creation, enable and disable with activation, the first-frame call, the per-frame lists and builds.
public sealed partial class VelmoEngine
{
    private readonly ComponentList _frame = new(ComponentList.Kind.Frame);
    private readonly ComponentList _physics = new(ComponentList.Kind.Physics);
    private readonly ComponentList _afterFrame = new(ComponentList.Kind.AfterFrame);
    private readonly List<Component> _firstFrame = [];
    private readonly List<Component> _pendingBuild = [];
    private readonly BuildScope _buildScope;
    private int _buildDepth;
    private VelmoEngine? _inUseBeforeBuild;

    private void RunFirstFrames()
    {
        // Components enabled by a first-frame call get theirs in the same pass.
        for (var i = 0; i < _firstFrame.Count; i++)
        {
            var c = _firstFrame[i];
            c.startQueued = false;
            if (c.started || !c.live) continue;
            c.started = true;
            if ((c.hooks & ComponentHooks.FirstFrame) != 0) Call(c, static x => x.OnFirstFrame());
        }
        _firstFrame.Clear();
        // A fleet made in one frame (a restore, a benchmark) leaves no list of its size behind.
        if (_firstFrame.Capacity > 4096) _firstFrame.Capacity = 256;
    }

    /// <summary>Holds back creation and enable calls until the returned scope is disposed.</summary>
    /// <remarks>The engine is in use on this thread while the build lasts, so builders' static look-ups find it.</remarks>
    public IDisposable BeginBuild()
    {
        if (_buildDepth++ == 0)
        {
            _inUseBeforeBuild = _inUse;
            _inUse = this;
        }
        return _buildScope;
    }

    private void EndBuild()
    {
        if (--_buildDepth > 0) return;
        for (var i = 0; i < _pendingBuild.Count; i++)
        {
            var c = _pendingBuild[i];
            if (!c.destroyed && c.SceneObject.activeInHierarchy) Activate(c);
        }
        _pendingBuild.Clear();
        _inUse = _inUseBeforeBuild ?? this;
        _inUseBeforeBuild = null;
    }

    public bool IsBuilding => _buildDepth > 0;

    internal SceneObject Instantiate(ObjectTemplate template, Transform? parent, (Vector3 Position, Quaternion Rotation)? world)
    {
        using (BeginBuild())
        {
            var obj = new SceneObject(this, template.Name) { Tag = template.Tag, Layer = template.Layer };
            if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
            obj.Transform.LocalScale = template.Scale;
            if (world is { } w)
            {
                obj.Transform.Position = w.Position;
                obj.Transform.Rotation = w.Rotation;
            }
            else
            {
                obj.Transform.LocalPosition = template.Position;
                obj.Transform.LocalRotation = template.Rotation;
            }
            try { template.BuildStep(obj); }
            catch (Exception e) { EngineLog.Exception(e); }
            Trim(obj);
            return obj;
        }
    }

    // A built object keeps its components at their number, not at the list's last doubling: a road of cars is thousands of them.
    private static void Trim(SceneObject obj)
    {
        obj.components.TrimExcess();
        foreach (var child in obj.Transform.children) Trim(child.SceneObject);
    }

    internal Component AddComponent(SceneObject obj, Component c)
    {
        if (obj.destroyed) throw new InvalidOperationException($"'{obj.Name}' is destroyed.");
        c.Attach(obj);
        StructureVersion++;
        c.hooks = ComponentHookTable.For(c.GetType());
        obj.components.Add(c);
        if ((c.hooks & ~obj.componentHooks & ComponentHooks.TriggerStay) != 0) Physics.StayHookAdded(obj);
        obj.componentHooks |= c.hooks;
        if (_buildDepth > 0) _pendingBuild.Add(c);
        else if (obj.activeInHierarchy) Activate(c);
        return c;
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.destroyed || !c.created) return;
        if (c.Enabled && c.SceneObject.activeInHierarchy) Enable(c);
        else Disable(c);
    }

    /// <summary>Creation step if not yet created, then enable if wanted.</summary>
    private void Activate(Component c)
    {
        if (!c.created)
        {
            c.created = true;
            Call(c, static x => x.OnCreate());
            if (c.destroyed || !c.SceneObject.activeInHierarchy) return;
        }
        if (c.Enabled) Enable(c);
    }

    private void Enable(Component c)
    {
        if (c.live) return;
        c.live = true;
        if ((c.hooks & ComponentHooks.Frame) != 0 && !c.frameCallsOff) _frame.Add(c);
        if ((c.hooks & ComponentHooks.PhysicsStep) != 0) _physics.Add(c);
        if ((c.hooks & ComponentHooks.AfterFrame) != 0) _afterFrame.Add(c);
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            _firstFrame.Add(c);
        }
        Call(c, static x => x.OnEnable());
    }

    internal void OnFrameCallsChanged(Component c)
    {
        if (!c.live || (c.hooks & ComponentHooks.Frame) == 0) return;
        if (c.frameCallsOff) _frame.Remove(c);
        else if (c.frameSlot < 0) _frame.Add(c);
    }

    private void Disable(Component c)
    {
        if (!c.live) return;
        c.live = false;
        _frame.Remove(c);
        _physics.Remove(c);
        _afterFrame.Remove(c);
        Call(c, static x => x.OnDisable());
    }

    /// <summary>Recomputes activation below <paramref name="obj"/> after its own flag or its parent changed.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        Propagate(obj, parent is null || parent.SceneObject.activeInHierarchy);
    }

    private void Propagate(SceneObject obj, bool parentActive)
    {
        var active = obj.ActiveSelf && parentActive && !obj.destroyed;
        if (active == obj.activeInHierarchy) return;
        obj.activeInHierarchy = active;
        StructureVersion++;
        // By index: a creation or enable call may add a component to this object.
        for (var i = 0; i < obj.components.Count; i++)
        {
            var c = obj.components[i];
            if (c.destroyed) continue;
            if (active)
            {
                // Components still waiting for their build are activated when it closes.
                if (_buildDepth > 0 && !c.created) continue;
                Activate(c);
            }
            else
            {
                c.routineEpoch++;
                Disable(c);
            }
        }
        var children = obj.Transform.children;
        for (var i = 0; i < children.Count; i++) Propagate(children[i].SceneObject, active);
    }

    internal static void Call(Component c, Action<Component> hook)
    {
        // A lifecycle call made from outside a frame (a test adding a component) still runs in its own engine.
        var previous = _inUse;
        _inUse = c.SceneObject.Engine;
        try { hook(c); }
        catch (Exception e) { EngineLog.Exception(e, c); }
        finally { _inUse = previous ?? _inUse; }
    }

    private sealed class BuildScope(VelmoEngine engine) : IDisposable
    {
        public void Dispose() => engine.EndBuild();
    }
}
