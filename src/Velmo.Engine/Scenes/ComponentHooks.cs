/*
 * Works out by reflection which hooks a component type overrides and keeps the answer as a set of
 * flags. For looks the type up under a lock and, on a miss, asks Overrides about the hooks one by
 * one before storing the result. Later calls for that type cost one dictionary lookup, however
 * many instances exist.
 */
using System.Reflection;

namespace Velmo.Engine;

/// <summary>Which per-frame and contact hooks a component type overrides, found once per type.</summary>
[Flags]
internal enum ComponentHooks
{
    /// <summary>
    /// Powers of two, so they combine: a type overriding OnFrame and OnTriggerEnter gets 1 + 16 =
    /// 17.
    /// </summary>
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    AfterFrame = 4,
    FirstFrame = 8,
    TriggerEnter = 16,
    TriggerStay = 32,
    TriggerExit = 64,
    CollisionEnter = 128,
    CollisionStay = 256,
    CollisionExit = 512,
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
            if (Overrides(type, nameof(Component.OnTriggerEnter))) hooks |= ComponentHooks.TriggerEnter;
            if (Overrides(type, nameof(Component.OnTriggerStay))) hooks |= ComponentHooks.TriggerStay;
            if (Overrides(type, nameof(Component.OnTriggerExit))) hooks |= ComponentHooks.TriggerExit;
            if (Overrides(type, nameof(Component.OnCollisionEnter))) hooks |= ComponentHooks.CollisionEnter;
            if (Overrides(type, nameof(Component.OnCollisionStay))) hooks |= ComponentHooks.CollisionStay;
            if (Overrides(type, nameof(Component.OnCollisionExit))) hooks |= ComponentHooks.CollisionExit;
            Cache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // GetMethod returns the most derived version, so its declaring type is Component only when
        // no class in between overrides it; an override inherited from a base class counts too.
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
