using System.Reflection;

namespace Velmo.Engine;

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    AfterFrame = 4,
    FirstFrame = 8,
}

internal static class ComponentHookCache
{
    private static readonly Dictionary<Type, ComponentHooks> Cache = [];
    private static readonly Lock Gate = new();

    public static ComponentHooks For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var hooks)) return hooks;
            hooks = ComponentHooks.None;
            if (Overrides(type, nameof(Component.OnFrame))) hooks |= ComponentHooks.Frame;
            if (Overrides(type, nameof(Component.OnPhysicsStep))) hooks |= ComponentHooks.PhysicsStep;
            if (Overrides(type, nameof(Component.OnAfterFrame))) hooks |= ComponentHooks.AfterFrame;
            if (Overrides(type, nameof(Component.OnFirstFrame))) hooks |= ComponentHooks.FirstFrame;
            Cache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
