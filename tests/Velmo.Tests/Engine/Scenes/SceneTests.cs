/*
 * Exercises scene loading, unloading and lookup through an engine's Scenes, then the placement and
 * creation order of objects made from an ObjectTemplate. Each test makes its own EngineTestKit, so
 * registered builders, loaded scenes and recorded calls are not shared between tests. A builder is
 * registered under a name first, and a load by that name then runs it. Probes write "name.Hook"
 * entries into kit.Calls, which is how the tests see which hooks ran and in what order, while
 * kit.Step moves frames on for work that is spread over time.
 */
using System.Numerics;
using Velmo.Engine;

namespace Velmo.Tests.Engine;

public sealed class SceneTests
{
    [Fact]
    public void An_async_load_reports_progress_over_frames_and_the_scene_appears_only_when_done()
    {
        // Guards against a half-loaded scene being visible, progress that jumps or stalls, or a missing completion.
        using var kit = new EngineTestKit();
        var scenes = kit.Engine.Scenes;
        scenes.RegisterBuilder("level", _ => new SceneObject(kit.Engine, "thing"));
        var op = scenes.LoadSceneAsync("level");
        var completions = 0;
        op.Completed += _ => completions++;
        // The load moves on only in kit.Step, so nothing has happened yet and the handler above
        // was added in time to hear the completion.
        Assert.Equal(0f, op.Progress);
        Assert.False(op.IsDone);

        var progress = new List<float>();
        // The cap of 20 frames makes a load that never ends fail at the IsDone check below instead
        // of looping forever. The scene is checked before each step, while the load is known to be
        // unfinished.
        for (var i = 0; i < 20 && !op.IsDone; i++)
        {
            Assert.Equal(0, scenes.SceneCount);
            Assert.Null(scenes.GetSceneByName("level"));
            kit.Step();
            progress.Add(op.Progress);
        }

        Assert.True(op.IsDone);
        Assert.Equal(1f, progress[^1]);
        // The last value was recorded on the frame that finished the load, so it is cut off: 0.3,
        // 0.6, 1 would leave 0.3 and 0.6.
        var between = progress[..^1];
        Assert.True(between.Count >= 2, $"only {between.Count} in-between progress values");
        // InRange accepts its bounds, so the smallest positive float rules out 0 and the upper
        // bound just below 1 rules out 1.
        Assert.All(between, p => Assert.InRange(p, float.Epsilon, 1f - 1e-6f));
        // Equal to its own sorted copy means progress does not fall, and the distinct count below
        // means it does not stall. A run of 0.3, 0.3, 0.6 passes here and fails there.
        Assert.Equal(between.Order(), between);
        Assert.Equal(between.Count, between.Distinct().Count());
        Assert.Equal(1, completions);
        Assert.Equal(1, scenes.SceneCount);
        var scene = scenes.GetSceneAt(0);
        Assert.Same(scene, scenes.GetSceneByName("level"));
        Assert.True(scene.IsLoaded);
        Assert.Equal("thing", Assert.Single(scene.Roots).Name);
    }

    [Fact]
    public void Objects_made_by_a_builder_are_created_only_after_the_whole_builder_ran()
    {
        // Guards against OnCreate running mid-build, before the builder set the fields it reads.
        using var kit = new EngineTestKit();
        // A call count cannot be negative, so a -1 left in callsDuringBuild would mean the builder
        // did not run.
        int seenInCreate = -1, callsDuringBuild = -1;
        kit.Engine.Scenes.RegisterBuilder("level", _ =>
        {
            var obj = new SceneObject(kit.Engine, "a");
            var probe = kit.AddProbe(obj, "a");
            probe.CreateDo = p => seenInCreate = p.Value;
            kit.AddProbe(new SceneObject(kit.Engine, "b"), "b");
            // Set after both probes were added, so a Create that ran as soon as its probe was
            // attached would miss the 7.
            probe.Value = 7;
            callsDuringBuild = kit.Calls.Count;
        });

        kit.Engine.Scenes.LoadScene("level");

        Assert.Equal(0, callsDuringBuild);
        Assert.Equal(7, seenInCreate);
        // No frame was stepped, so LoadScene itself ran these hooks before returning. Each object
        // gets Create and Enable together before the next object's turn.
        kit.ExpectCalls("a.Create", "a.Enable", "b.Create", "b.Enable");
    }

    [Fact]
    public void Unloading_a_scene_destroys_its_objects_and_hands_on_the_active_scene()
    {
        // Guards against unloads leaking objects, skipping OnDestroy, or leaving a dead scene active.
        using var kit = new EngineTestKit();
        var scenes = kit.Engine.Scenes;
        SceneObject? doomed = null;
        scenes.RegisterBuilder("a", _ =>
        {
            doomed = new SceneObject(kit.Engine, "doomed");
            // The probe sits on a child rather than on the root, so its Destroy shows that the
            // unload reaches down the hierarchy.
            kit.AddProbe(kit.Object("child", doomed), "child");
        });
        scenes.RegisterBuilder("b", _ => kit.AddProbe(new SceneObject(kit.Engine, "kept"), "kept"));
        var a = scenes.LoadScene("a");
        var b = scenes.LoadScene("b");
        // Loading "b" adds it beside "a" and leaves the active scene alone, so the unload below
        // has to pass the role on.
        Assert.Same(a, scenes.ActiveScene);
        kit.Step();
        // Dropping the hooks from loading and the first frame leaves only what happens from the
        // unload onwards.
        kit.Calls.Clear();

        var op = scenes.UnloadSceneAsync("a");
        Assert.True(kit.Runner.RunUntil(() => op.IsDone, 20));

        var childCalls = kit.Calls.Where(c => c.StartsWith("child.", StringComparison.Ordinal)).ToList();
        // Only the last two are compared, because the child may still get frame hooks until the
        // unload takes effect. Nothing may reach it after Destroy.
        Assert.Equal(["child.Disable", "child.Destroy"], childCalls[^2..]);
        Assert.Equal(1, childCalls.Count(c => c == "child.Destroy"));
        Assert.DoesNotContain("kept.Destroy", kit.Calls);
        Assert.True(doomed!.IsDestroyed);
        Assert.False(a.IsLoaded);
        Assert.Null(scenes.GetSceneByName("a"));
        Assert.Equal(1, scenes.SceneCount);
        Assert.Same(b, scenes.ActiveScene);
        // Being reported as active is not enough: a new object must really land in "b".
        Assert.Same(b, new SceneObject(kit.Engine, "late").Scene);
    }

    [Fact]
    public void New_objects_go_to_the_active_scene_and_follow_their_parent_across_scenes()
    {
        // Guards against objects landing in the wrong scene, so they would be unloaded (or kept) with the wrong one.
        using var kit = new EngineTestKit();
        var scenes = kit.Engine.Scenes;
        scenes.RegisterBuilder("a", _ => { });
        scenes.RegisterBuilder("b", _ => { });
        var a = scenes.LoadScene("a");
        var b = scenes.LoadScene("b");

        var inA = new SceneObject(kit.Engine, "inA");
        // Switching affects only objects made afterwards: inA, made before it, stays in "a".
        Assert.True(scenes.SetActiveScene(b));
        var inB = new SceneObject(kit.Engine, "inB");
        Assert.Same(a, inA.Scene);
        Assert.Same(b, inB.Scene);

        // The parent's scene wins over the active one: "b" is still active, yet inB moves to "a"
        // and stops being a root of "b".
        inB.Transform.SetParent(inA.Transform);
        Assert.Same(a, inB.Scene);
        Assert.DoesNotContain(inB, b.Roots);
        Assert.Contains(inA, a.Roots);
    }

    [Fact]
    public void Loading_an_unregistered_scene_logs_an_error_and_completes_at_once()
    {
        // Guards against a typo in a scene name hanging a loading screen forever or failing silently.
        using var kit = new EngineTestKit();

        var op = kit.Engine.Scenes.LoadSceneAsync("Nowhere");

        // Checked before any step, since a caller that waits for IsDone must be released even
        // though there is nothing to load.
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.True(kit.Logged(LogKind.Error, "'Nowhere'"));
        // A few more frames would bring out a scene that turned up late.
        kit.Step(5);
        Assert.Equal(0, kit.Engine.Scenes.SceneCount);
    }

    [Fact]
    public void FindFirst_looks_at_active_objects_only_in_load_order()
    {
        // Guards against lookups returning components on inactive objects, or from a later scene first.
        using var kit = new EngineTestKit();
        var scenes = kit.Engine.Scenes;
        SceneObject? sleeping = null, holder = null;
        Probe? nested = null, later = null, other = null;
        scenes.RegisterBuilder("loadedFirst", _ =>
        {
            sleeping = new SceneObject(kit.Engine, "sleeping");
            kit.AddProbe(sleeping, "sleeping");
            // First in creation order but inactive, so a search that ignored the active state
            // would return its probe.
            sleeping.SetActive(false);
            holder = new SceneObject(kit.Engine, "holder");
            // Attached to a child of holder, so the search must go down into holder before moving
            // on to the next root.
            nested = kit.AddProbe(kit.Object("nested", holder), "nested");
            later = kit.AddProbe(new SceneObject(kit.Engine, "later"), "later");
        });
        // The name sorts before "loadedFirst", so a search in name order rather than load order
        // would return this probe too early.
        scenes.RegisterBuilder("a-loadedSecond", _ => other = kit.AddProbe(new SceneObject(kit.Engine, "other"), "other"));
        scenes.LoadScene("loadedFirst");
        scenes.LoadScene("a-loadedSecond");

        Assert.Same(nested, kit.Engine.FindFirst<Probe>());
        // Only the parent is switched off, so nested must be passed over because of an inactive
        // ancestor.
        holder!.SetActive(false);
        Assert.Same(later, kit.Engine.FindFirst<Probe>());
        later!.SceneObject.SetActive(false);
        Assert.Same(other, kit.Engine.FindFirst<Probe>());
        other!.SceneObject.SetActive(false);
        Assert.Null(kit.Engine.FindFirst<Probe>());
    }
}

/// <summary>
/// Checks that Instantiate uses the template's own placement unless one is passed in, and that it
/// finishes the build before any creation hook runs.
/// </summary>
public sealed class ObjectTemplateTests
{
    /// <summary>
    /// Under the parent, (1,0,0) is scaled by 2 to (2,0,0), turned by the 90° yaw to (0,0,-2) and
    /// offset to (10,0,-2), and the yaws add up to 180°. The other two rows are world placements,
    /// which the parent must not change.
    /// </summary>
    [Theory]
    [InlineData("UnderParent", 10f, 0f, -2f, 180f)]
    [InlineData("InWorldSpace", 1f, 0f, 0f, 90f)]
    [InlineData("AtPlacement", 3f, 4f, 5f, 45f)]
    public void An_instance_takes_the_placement_it_was_asked_for(string how, float x, float y, float z, float yaw)
    {
        // Guards against template placement being applied in the wrong space or before parenting.
        using var kit = new EngineTestKit();
        var parent = kit.Object("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.Rotation = Transform.FromEuler(new Vector3(0f, 90f, 0f));
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var template = new ObjectTemplate("crate", _ => { })
        {
            Position = new Vector3(1f, 0f, 0f),
            Rotation = Transform.FromEuler(new Vector3(0f, 90f, 0f)),
        };

        var obj = how switch
        {
            "UnderParent" => template.Instantiate(parent.Transform),
            "InWorldSpace" => template.Instantiate(parent.Transform, inWorldSpace: true),
            _ => template.Instantiate(new Vector3(3f, 4f, 5f), Transform.FromEuler(new Vector3(0f, 45f, 0f)), parent.Transform),
        };

        // The parent is the same in all three cases, so only the space of the placement differs.
        Assert.Same(parent.Transform, obj.Transform.Parent);
        Assert.Equal("crate", obj.Name);
        Geometry.Near(new Vector3(x, y, z), obj.Transform.Position);
        Geometry.SameRotation(Transform.FromEuler(new Vector3(0f, yaw, 0f)), obj.Transform.Rotation);
        // Here the template's values must be the local pose unchanged. In the other cases the
        // local pose is whatever yields the requested world pose under the turned and scaled
        // parent.
        if (how == "UnderParent")
        {
            Geometry.Near(template.Position, obj.Transform.LocalPosition);
            Geometry.SameRotation(template.Rotation, obj.Transform.LocalRotation);
        }
    }

    [Fact]
    public void Instances_are_created_only_after_the_build_step_set_them_up()
    {
        // Guards against creation calls seeing a half-built instance: unset fields or missing children.
        using var kit = new EngineTestKit();
        int seenValue = -1, seenChildren = -1;
        var template = new ObjectTemplate("tower", obj =>
        {
            var probe = kit.AddProbe(obj, "tower");
            probe.CreateDo = p =>
            {
                seenValue = p.Value;
                seenChildren = p.Transform.ChildCount;
            };
            // The child and the value both come after the probe was added, so a Create run at that
            // moment would see neither.
            kit.AddProbe(kit.Object("turret", obj), "turret");
            probe.Value = 3;
        });

        var instance = template.Instantiate();

        Assert.Equal(3, seenValue);
        Assert.Equal(1, seenChildren);
        kit.ExpectCalls("tower.Create", "tower.Enable", "turret.Create", "turret.Enable");
        Assert.NotNull(instance.GetComponentInChildren<Probe>());
    }
}
