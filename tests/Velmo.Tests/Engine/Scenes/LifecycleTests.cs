using System.Collections;
using Velmo.Engine;

namespace Velmo.Tests.Engine;

public sealed class LifecycleTests
{
    // One physics step a frame, so each frame shows every hook once.
    private const float Step = EngineTime.FixedDeltaTime;

    [Fact]
    public void Hooks_come_in_order_each_in_its_own_stage()
    {
        // Guards against hooks running out of order, in the wrong frame, or destruction running at once.
        using var kit = new EngineTestKit();
        var obj = kit.Object("a");
        kit.AddProbe(obj, "a");
        kit.ExpectCalls("a.Create", "a.Enable");

        kit.Engine.Step(Step);
        kit.ExpectCalls("a.FirstFrame", "a.Physics", "a.Frame", "a.AfterFrame");

        kit.Engine.Step(Step);
        kit.ExpectCalls("a.Physics", "a.Frame", "a.AfterFrame");

        kit.Engine.Destroy(obj);
        kit.ExpectCalls();
        kit.Engine.Step(Step);
        kit.ExpectCalls("a.Physics", "a.Frame", "a.AfterFrame", "a.Disable", "a.Destroy");

        kit.Engine.Step(Step);
        kit.ExpectCalls();
    }

    [Fact]
    public void Components_on_an_inactive_object_are_created_only_when_it_becomes_active()
    {
        // Guards against creation calls reaching components whose object (or its parent) is inactive.
        using var kit = new EngineTestKit();
        var parent = kit.Object("parent");
        parent.SetActive(false);
        var child = kit.Object("child", parent);
        kit.AddProbe(parent, "p");
        kit.AddProbe(child, "c");
        kit.Engine.Step(Step);
        kit.ExpectCalls();
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        kit.ExpectCalls("p.Create", "p.Enable", "c.Create", "c.Enable");
        kit.Engine.Step(Step);
        kit.ExpectCalls("p.FirstFrame", "c.FirstFrame", "p.Physics", "c.Physics", "p.Frame", "c.Frame", "p.AfterFrame", "c.AfterFrame");
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_childrens_components_until_it_is_active_again()
    {
        // Guards against children running while a parent is off, or being created or started twice on return.
        using var kit = new EngineTestKit();
        var parent = kit.Object("parent");
        var child = kit.Object("child", parent);
        var c = kit.AddProbe(child, "c");
        kit.Engine.Step(Step);
        kit.Calls.Clear();

        parent.SetActive(false);
        kit.ExpectCalls("c.Disable");
        Assert.False(c.IsActiveAndEnabled);
        Assert.True(child.ActiveSelf);
        kit.Engine.Step(Step);
        kit.ExpectCalls();

        parent.SetActive(true);
        kit.ExpectCalls("c.Enable");
        kit.Engine.Step(Step);
        kit.ExpectCalls("c.Physics", "c.Frame", "c.AfterFrame");
    }

    [Fact]
    public void A_disabled_component_gets_no_frame_calls_and_starts_on_its_first_enabled_frame()
    {
        // Guards against Enabled=false leaving per-frame calls running, or the first-frame call being lost or repeated.
        using var kit = new EngineTestKit();
        var probe = kit.AddProbe(kit.Object("a"), "a");
        probe.Enabled = false;
        kit.ExpectCalls("a.Create", "a.Enable", "a.Disable");
        kit.Engine.Step(Step);
        kit.ExpectCalls();

        probe.Enabled = true;
        kit.Engine.Step(Step);
        kit.ExpectCalls("a.Enable", "a.FirstFrame", "a.Physics", "a.Frame", "a.AfterFrame");

        probe.Enabled = false;
        probe.Enabled = true;
        kit.Engine.Step(Step);
        kit.ExpectCalls("a.Disable", "a.Enable", "a.Physics", "a.Frame", "a.AfterFrame");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    [InlineData(200)]
    public void Frame_calls_switched_off_and_on_leave_the_rest_in_order_with_one_call_each(int count)
    {
        // Guards against the per-frame list losing, repeating or reordering calls while components
        // drop out of it and come back (idle effects do this all the time), whether or not it has tidied its holes yet.
        using var kit = new EngineTestKit();
        var order = new List<int>();
        var items = Enumerable.Range(0, count).Select(i => kit.Object("o" + i).AddComponent(new Ticker(i, order))).ToList();
        kit.Engine.Step(Step);
        for (var frame = 0; frame < 12; frame++)
        {
            order.Clear();
            // Every third switches off on even frames and back on on odd ones; a switched-on one joins at the end.
            for (var i = 0; i < count; i += 3) items[i].FrameCallsEnabled = frame % 2 == 1;
            kit.Engine.Step(Step);
            var expected = Enumerable.Range(0, count).Where(i => i % 3 != 0).ToList();
            if (frame % 2 == 1) expected.AddRange(Enumerable.Range(0, count).Where(i => i % 3 == 0));
            Assert.Equal(expected, order);
        }
    }

    private sealed class Ticker(int id, List<int> order) : Component
    {
        protected internal override void OnFrame() => order.Add(id);
    }

    [Theory]
    [InlineData("Physics")]
    [InlineData("Frame")]
    [InlineData("Routine")]
    public void A_component_added_mid_frame_gets_its_first_frame_call_before_any_per_frame_call(string stage)
    {
        // Guards against a component added during a frame getting per-frame calls in that frame, before it started.
        using var kit = new EngineTestKit();
        var host = kit.AddProbe(kit.Object("host"), "host");
        var obj = host.SceneObject;
        kit.Engine.Step(Step);
        kit.Calls.Clear();

        var added = false;
        void AddOnce(Probe _)
        {
            if (added) return;
            added = true;
            kit.AddProbe(obj, "new");
        }
        switch (stage)
        {
            case "Physics": host.PhysicsDo = AddOnce; break;
            case "Frame": host.FrameDo = AddOnce; break;
            default: host.StartRoutine(AddInRoutine(() => AddOnce(host))); break;
        }

        kit.Engine.Step(Step);
        var ownCalls = kit.Calls.Where(c => c.StartsWith("new.", StringComparison.Ordinal)).ToList();
        Assert.Equal(["new.Create", "new.Enable"], ownCalls);
        kit.Calls.Clear();

        kit.Engine.Step(Step);
        Assert.Equal(["new.FirstFrame", "new.Physics", "new.Frame", "new.AfterFrame"],
            kit.Calls.Where(c => c.StartsWith("new.", StringComparison.Ordinal)));
    }

    private static IEnumerator AddInRoutine(Action add)
    {
        yield return null;
        add();
    }

    [Fact]
    public void A_component_may_add_a_sibling_while_its_object_is_being_activated()
    {
        // Guards against activation walking the component list while a creation call grows it.
        using var kit = new EngineTestKit();
        var obj = kit.Object("panel");
        obj.SetActive(false);
        var first = kit.AddProbe(obj, "first");
        first.CreateDo = p => kit.AddProbe(p.SceneObject, "helper");

        obj.SetActive(true);
        kit.ExpectCalls("first.Create", "helper.Create", "helper.Enable", "first.Enable");
        Assert.Equal(2, obj.ComponentCount);
        kit.Engine.Step(Step);
        // The helper was enabled first, so its calls come first.
        kit.ExpectCalls("helper.FirstFrame", "first.FirstFrame", "helper.Physics", "first.Physics",
            "helper.Frame", "first.Frame", "helper.AfterFrame", "first.AfterFrame");
    }
}
