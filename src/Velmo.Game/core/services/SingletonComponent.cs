using Velmo.Engine;

namespace Velmo.Core.Utilities;

/// <summary>
/// At most one registered component per type T, reached as <see cref="Instance"/>; found by
/// searching the loaded scenes when none is registered or the registered one was destroyed.
/// Each engine keeps its own: <see cref="Instance"/> answers for the engine in use.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    /// <summary>The registered component of the engine in use (null with no engine in use).</summary>
    protected static T? instance
    {
        get => SlotInUse()?.Registered;
        set
        {
            if (SlotInUse() is { } slot) slot.Registered = value;
        }
    }

    /// <summary>The registered live component, else the first one on an active object in the loaded scenes (may be null).</summary>
    public static T? Instance
    {
        get
        {
            var engine = VelmoEngine.InUse;
            if (engine is null) return null;
            var slot = engine.Services.GetOrAdd<Slot>();
            if (slot.Registered is { IsDestroyed: false } live) return live;
            // A search that found nothing stays the answer until the engine's structure changes.
            if (slot.MissVersion == engine.StructureVersion) return slot.Registered = null;
            slot.Registered = engine.FindFirst<T>();
            slot.MissVersion = slot.Registered is null ? engine.StructureVersion : -1;
            return slot.Registered;
        }
    }

    /// <summary>Whether a live component is registered; does not search.</summary>
    public static bool Exists() => instance is { IsDestroyed: false };

    protected override void OnCreate() => SetInstance();

    /// <summary>Registers this object's component of type T unless another live one holds the slot.</summary>
    protected bool SetInstance()
    {
        var mine = SceneObject.GetComponent<T>();
        var slot = Engine.Services.GetOrAdd<Slot>();
        if (slot.Registered is { IsDestroyed: false } current && current != mine)
        {
            EngineLog.Warning("[SingletonComponent] Instance already set for type " + typeof(T).FullName);
            return false;
        }
        slot.Registered = mine;
        slot.MissVersion = -1;
        return true;
    }

    private static Slot? SlotInUse() => VelmoEngine.InUse?.Services.GetOrAdd<Slot>();

    /// <summary>One engine's registered T and the structure version its last fruitless search saw.</summary>
    private sealed class Slot
    {
        public T? Registered;
        public int MissVersion = -1;
    }
}
