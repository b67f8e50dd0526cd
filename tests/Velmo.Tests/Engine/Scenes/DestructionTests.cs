/*
 * Checks that Engine.Destroy only marks its target, and that teardown comes at the end of the next
 * Step. Probes write their calls to kit.Calls, which the tests clear after the first frame so that
 * only calls around the destruction are judged. One test destroys a whole object tree from inside
 * a frame, the other a single component between frames.
 */
using Velmo.Engine;

namespace Velmo.Tests.Engine;

public sealed class DestructionTests
{
    [Fact]
    public void A_destroyed_object_lives_to_the_end_of_the_frame_then_goes_with_its_children_and_components()
    {
        // Guards against mid-frame destruction, missed children or components, double OnDestroy, or teardown of never-created ones.
        using var kit = new EngineTestKit();
        var parent = kit.Object("parent");
        var child = kit.Object("child", parent);
        var p = kit.AddProbe(parent, "p");
        var c = kit.AddProbe(child, "c");
        var dormant = kit.Object("dormant", parent);
        // Switched off before its probe is added, so that probe is never created, yet it must
        // still end up destroyed with the parent.
        dormant.SetActive(false);
        var d = kit.AddProbe(dormant, "d");
        // Sits outside the destroyed tree, so it can look at the tree later in the same frame.
        var watcher = kit.AddProbe(kit.Object("watcher"), "w");
        kit.Step();
        kit.Calls.Clear();

        p.FrameDo = _ =>
        {
            // The parent is requested twice and the child both directly and through its parent,
            // yet the counts below allow one Destroy call each.
            kit.Engine.Destroy(parent);
            kit.Engine.Destroy(parent);
            kit.Engine.Destroy(child);
        };
        var liveInAfterFrame = false;
        // After-frame calls follow frame calls, so this sees the tree between the request and the
        // teardown.
        watcher.AfterFrameDo = _ => liveInAfterFrame =
            !parent.IsDestroyed && !c.IsDestroyed && child.ActiveInHierarchy && child.GetComponent<Probe>() == c;
        kit.Step();

        Assert.True(liveInAfterFrame);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(p.IsDestroyed);
        Assert.True(c.IsDestroyed);
        Assert.True(d.IsDestroyed && dormant.IsDestroyed);
        Assert.Null(parent.GetComponent<Probe>());
        Assert.Null(child.GetComponent<Probe>());
        Assert.DoesNotContain(parent, kit.Engine.Scenes.ActiveScene!.Roots);
        Assert.Equal(1, kit.Calls.Count(x => x == "p.Destroy"));
        Assert.Equal(1, kit.Calls.Count(x => x == "c.Destroy"));
        // Never created, so no teardown calls either.
        Assert.DoesNotContain(kit.Calls, x => x.StartsWith("d.", StringComparison.Ordinal));

        // Without this, a probe that wrongly kept running would ask for destruction again.
        p.FrameDo = null;
        kit.Calls.Clear();
        kit.Step();
        Assert.DoesNotContain(kit.Calls, x => x.StartsWith("p.", StringComparison.Ordinal) || x.StartsWith("c.", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_one_component_leaves_its_object_and_the_others()
    {
        // Guards against GetComponent returning a destroyed component, or component destruction taking the object.
        using var kit = new EngineTestKit();
        var obj = kit.Object("a");
        var first = kit.AddProbe(obj, "first");
        var second = kit.AddProbe(obj, "second");
        kit.Step();
        kit.Calls.Clear();

        kit.Engine.Destroy(first);
        // No step has run since the request, so the component is still found.
        Assert.Same(first, obj.GetComponent<Probe>());
        kit.Step();

        Assert.True(first.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.Same(second, obj.GetComponent<Probe>());
        Assert.Equal(1, obj.ComponentCount);
        Assert.Contains("first.Destroy", kit.Calls);
        // Disabling the sibling would show that the teardown had reached the whole object.
        Assert.DoesNotContain("second.Disable", kit.Calls);
    }
}
