using Velmo.Engine;

namespace Velmo.Core.Utilities;

/// <summary>
/// At most one registered component per type T, reached as <see cref="Instance"/>; found by
/// searching the loaded scenes when none is registered or the registered one was destroyed.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    protected static T? instance;

    // A search that found nothing, and the engine state it saw: until that changes, none is the answer.
    private static VelmoEngine? _missEngine;
    private static int _missVersion;

    /// <summary>The registered live component, else the first one on an active object in the loaded scenes (may be null).</summary>
    public static T? Instance
    {
        get
        {
            if (instance is { IsCurrent: true }) return instance;
            if (!VelmoEngine.HasCurrent) return instance = null;
            var engine = VelmoEngine.Current;
            if (_missEngine == engine && _missVersion == engine.StructureVersion) return instance = null;
            instance = engine.FindFirst<T>();
            if (instance is null)
            {
                _missEngine = engine;
                _missVersion = engine.StructureVersion;
            }
            return instance;
        }
    }

    /// <summary>Whether a live component is registered; does not search.</summary>
    public static bool Exists() => instance is { IsCurrent: true };

    protected override void OnCreate() => SetInstance();

    /// <summary>Registers this object's component of type T unless another live one holds the slot.</summary>
    protected bool SetInstance()
    {
        var mine = SceneObject.GetComponent<T>();
        if (instance is { IsCurrent: true } current && current != mine)
        {
            EngineLog.Warning("[SingletonComponent] Instance already set for type " + typeof(T).FullName);
            return false;
        }
        instance = mine;
        return true;
    }
}
