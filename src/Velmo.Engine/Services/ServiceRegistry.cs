namespace Velmo.Engine;

/// <summary>
/// One engine's services, one per type: its built-in systems (input, physics, audio), the platform
/// stand-ins the host or the content registers (ads, analytics, remote configuration, haptics, ...),
/// and the per-engine state behind the game's static faces. A service that is an
/// <see cref="IEngineSystem"/> gets the frame's calls, in the order services were added.
/// </summary>
/// <remarks>
/// A look-up is an array read: each service type gets a slot number the first time it is used,
/// the same in every engine; each engine keeps its own array, so two engines never share a service.
/// </remarks>
public sealed class ServiceRegistry
{
    private static int _slotCount;

    private readonly List<object> _added = [];
    private object?[] _bySlot = new object?[32];
    private IEngineSystem[] _systems = [];

    internal ServiceRegistry() { }

    /// <summary>The systems, in the order the frame calls them.</summary>
    public IReadOnlyList<IEngineSystem> Systems => _systems;

    internal IEngineSystem[] SystemArray => _systems;

    /// <summary>Registers <paramref name="service"/> as the engine's <typeparamref name="T"/>; one per type.</summary>
    public T Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        var slot = Slot<T>.Index;
        if (slot >= _bySlot.Length) Array.Resize(ref _bySlot, Math.Max(slot + 1, _bySlot.Length * 2));
        if (_bySlot[slot] is not null) throw new InvalidOperationException($"This engine already has a {typeof(T).Name}.");
        _bySlot[slot] = service;
        _added.Add(service);
        if (service is IEngineSystem system && Array.IndexOf(_systems, system) < 0) _systems = [.. _systems, system];
        return service;
    }

    /// <summary>The registered <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>() where T : class
    {
        var slot = Slot<T>.Index;
        return slot < _bySlot.Length ? (T?)_bySlot[slot] : null;
    }

    /// <summary>The registered <typeparamref name="T"/>; a missing one is a setup fault and says which.</summary>
    public T Get<T>() where T : class
        => Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered with this engine.");

    /// <summary>The registered <typeparamref name="T"/>, made and added on first use (per-engine state of a static face).</summary>
    public T GetOrAdd<T>() where T : class, new() => Find<T>() ?? Add(new T());

    public bool Has<T>() where T : class => Find<T>() is not null;

    /// <summary>Disposes what was added, newest first; one that fails is logged and the rest still go.</summary>
    internal void DisposeAll()
    {
        for (var i = _added.Count - 1; i >= 0; i--)
        {
            if (_added[i] is not IDisposable d) continue;
            try { d.Dispose(); }
            catch (Exception e) { EngineLog.Exception(e, d.GetType()); }
        }
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotCount) - 1;
    }
}
