/*
 * Compares the hook flags that ComponentHookTable holds for component types with the hooks those
 * types override, as found by reflection. The theory takes one assembly at a time, builds the
 * expected flags from the Hooks pairs through Overrides, and gathers the mismatches. The other
 * test covers the fallback for a type that no table lists.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Velmo.Engine;

namespace Velmo.Tests.Engine;

public sealed class ComponentHookTableTests
{
    /// <summary>
    /// Pairs a hook method's name with its flag. A hook absent from here never enters the expected
    /// flags, so a type that overrides it is reported as wrong once the table lists that flag.
    /// </summary>
    private static readonly (string Method, ComponentHooks Hook)[] Hooks =
    [
        (nameof(Component.OnFrame), ComponentHooks.Frame),
        (nameof(Component.OnPhysicsStep), ComponentHooks.PhysicsStep),
        (nameof(Component.OnAfterFrame), ComponentHooks.AfterFrame),
        (nameof(Component.OnFirstFrame), ComponentHooks.FirstFrame),
        (nameof(Component.OnTriggerEnter), ComponentHooks.TriggerEnter),
        (nameof(Component.OnTriggerStay), ComponentHooks.TriggerStay),
        (nameof(Component.OnTriggerExit), ComponentHooks.TriggerExit),
        (nameof(Component.OnCollisionEnter), ComponentHooks.CollisionEnter),
        (nameof(Component.OnCollisionStay), ComponentHooks.CollisionStay),
        (nameof(Component.OnCollisionExit), ComponentHooks.CollisionExit),
    ];

    [Theory]
    [InlineData("Velmo.Engine")]
    [InlineData("Velmo.Game")]
    [InlineData("Velmo.Content")]
    [InlineData("Velmo.Tests")]
    public void Every_component_type_is_in_the_generated_table_with_the_hooks_it_overrides(string assemblyName)
    {
        // Guards against a component type missed by the build-time table (all its hooks called) or a hook it overrides never called.
        var assembly = Assembly.Load(assemblyName);
        // Loading an assembly does not run its module initializer, and reflection over its types
        // does not either, so it is run here before the table is read.
        RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
        var wrong = new List<string>();
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsAbstract || !type.IsSubclassOf(typeof(Component))) continue;
            // A type overriding only OnFrame and OnTriggerEnter gives Frame | TriggerEnter, and
            // one overriding no hook gives None. The match is exact, so a surplus flag fails as
            // well.
            var expected = Hooks.Where(h => Overrides(type, h.Method)).Aggregate(ComponentHooks.None, (all, h) => all | h.Hook);
            if (!ComponentHookTable.TryGet(type, out var found)) wrong.Add($"{type.FullName}: missing");
            else if (found != expected) wrong.Add($"{type.FullName}: {found}, overrides {expected}");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void A_type_missing_from_the_tables_has_every_hook_called_and_is_named_once()
    {
        // Guards against an unlisted component silently losing its per-frame calls, or a warning every time one is added.
        using var kit = new EngineTestKit();
        var type = typeof(List<int>); // stands in for a component type no table lists
        Assert.Equal(ComponentHooks.All, ComponentHookTable.For(type));
        // The second lookup must give the same answer without adding a second warning to the log.
        Assert.Equal(ComponentHooks.All, ComponentHookTable.For(type));
        Assert.Single(kit.Log, l => l.Kind == LogKind.Warning && l.Message.Contains("System.Collections.Generic.List", StringComparison.Ordinal));
    }

    private static bool Overrides(Type type, string name)
    {
        // NonPublic is needed because hooks are protected internal. An override inherited from an
        // intermediate base class counts too, since its declaring type is not Component.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
