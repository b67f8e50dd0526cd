namespace Velmo.Engine;

/// <summary>
/// Components that get one kind of per-frame call, in the order they were enabled. Removal leaves a
/// hole that the next pass closes; components added during a pass wait for the next.
/// </summary>
internal sealed class ComponentList(ComponentList.Kind kind)
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        SetSlot(c, _count);
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        var slot = GetSlot(c);
        if (slot < 0) return;
        _items[slot] = null;
        SetSlot(c, -1);
        _holes++;
    }

    public void Run(Action<Component> call)
    {
        var count = _count;
        for (var i = 0; i < count; i++)
        {
            var c = _items[i];
            // Not started: enabled after this frame's first-frame pass; its calls begin next frame.
            if (c is null || !c.started) continue;
            try { call(c); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            _items[w] = c;
            SetSlot(c, w);
            w++;
        }
        Array.Clear(_items, w, _count - w);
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
