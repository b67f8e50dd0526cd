namespace Velmo.Engine;

/// <summary>
/// The hooks of every component type, written at build time for each assembly and registered when
/// it loads, so nothing looks at a type's methods at run time (a native build has no such metadata).
/// </summary>
public static class ComponentHookTable
{
    private static readonly Dictionary<Type, ComponentHooks> Table = [];
    private static readonly HashSet<Type> Unknown = [];
    private static readonly Lock Gate = new();

    /// <summary>Called by the generated table of each assembly as it loads; a null type (not found by name) is skipped.</summary>
    public static void Register(Type? type, ComponentHooks hooks)
    {
        if (type is null) return;
        lock (Gate) Table[type] = hooks;
    }

    /// <summary>The registered hooks of a type (its generic definition for a generic one).</summary>
    internal static bool TryGet(Type type, out ComponentHooks hooks)
    {
        lock (Gate) return Table.TryGetValue(type, out hooks);
    }

    /// <summary>The hooks of <paramref name="type"/>; a type missing from the tables gets all of them, with one warning.</summary>
    internal static ComponentHooks For(Type type)
    {
        var key = type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        bool first;
        lock (Gate)
        {
            if (Table.TryGetValue(key, out var hooks)) return hooks;
            first = Unknown.Add(key);
        }
        // Calling a hook that is not overridden runs an empty method: slower, never wrong.
        if (first) EngineLog.Warning($"Component type {type.FullName} is missing from the hook tables (built without the hook generator?); all its hooks are called.");
        return ComponentHooks.All;
    }
}
