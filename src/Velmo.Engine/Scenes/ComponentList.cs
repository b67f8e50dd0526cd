namespace Velmo.Engine;

/// <summary>
/// Components that get one kind of per-frame call, in the order they were enabled. Removal leaves a
/// hole; holes are closed once they make up a good share of the list, so effects that switch their
/// calls off and on every few frames do not make every frame move the whole list. Components added
/// during a pass wait for the next.
/// </summary>
internal sealed class ComponentList(ComponentList.Kind kind)
{
    // Fewer holes than this are skipped rather than closed.
    private const int HolesBeforeCompacting = 32;

    // Entries in a struct, so storing a component is a plain write without the array-variance check.
    private Entry[] _items = new Entry[64];
    private int _count;
    private int _holes;

    private struct Entry
    {
        public Component? Component;
    }

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        SetSlot(c, _count);
        _items[_count++].Component = c;
    }

    public void Remove(Component c)
    {
        var slot = GetSlot(c);
        if (slot < 0) return;
        _items[slot].Component = null;
        SetSlot(c, -1);
        _holes++;
    }

    /// <summary>Gives every started component in the list this list's call.</summary>
    public void Run()
    {
        var items = _items;
        var count = _count;
        const int s = Prefetch.Stride;
        for (var i = 0; i < count; i++)
        {
            if (i + 3 * s < count) Prefetch.Ahead(items[i + 3 * s].Component, items[i + 2 * s].Component, items[i + s].Component);
            var c = items[i].Component;
            // Not started: enabled after this frame's first-frame pass; its calls begin next frame.
            if (c is null || !c.started) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Frame: c.OnFrame(); break;
                    case Kind.Physics: c.OnPhysicsStep(); break;
                    default: c.OnAfterFrame(); break;
                }
            }
            catch (Exception e) { EngineLog.Exception(e, c); }
        }
        if (_holes >= HolesBeforeCompacting && _holes * 4 >= _count) Compact();
    }

    private void Compact()
    {
        var items = _items;
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var c = items[r].Component;
            if (c is null) continue;
            items[w].Component = c;
            SetSlot(c, w);
            w++;
        }
        Array.Clear(items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    private int GetSlot(Component c) => kind switch
    {
        Kind.Frame => c.frameSlot,
        Kind.Physics => c.physicsSlot,
        _ => c.afterFrameSlot,
    };

    private void SetSlot(Component c, int slot)
    {
        switch (kind)
        {
            case Kind.Frame: c.frameSlot = slot; break;
            case Kind.Physics: c.physicsSlot = slot; break;
            default: c.afterFrameSlot = slot; break;
        }
    }

    public enum Kind { Frame, Physics, AfterFrame }
}
