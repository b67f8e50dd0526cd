/*
 * Checks the order in which an engine calls its registered systems, the one-per-type rule of its
 * services, and which engine counts as the current one. Tests with two engines make sure they stay
 * apart, first nested on one thread through Step, BeginBuild and Use, then as two whole games on
 * two threads. The noting systems write into the same kit.Calls list as the probes, so system and
 * component hooks can be compared as one sequence.
 */
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.LevelLoop;
using Velmo.Managers;

namespace Velmo.Tests.Engine;

public sealed class EngineServicesTests
{
    [Fact]
    public void Systems_get_each_hook_in_registration_order_around_the_components_and_a_throwing_one_is_logged_with_its_type()
    {
        // Guards against systems called out of the written frame order, or one failing system stopping the frame for the rest.
        using var kit = new EngineTestKit();
        kit.Engine.Services.Add(new NotingSystem("A", kit.Calls));
        // Placed between the two noting systems, so C.BeginFrame in the list below proves that the
        // throw did not stop the systems after it.
        kit.Engine.Services.Add(new FailingSystem());
        kit.Engine.Services.Add(new LaterSystem("C", kit.Calls));
        kit.AddProbe(kit.Object("p"), "p");
        kit.ExpectCalls("p.Create", "p.Enable");

        // A step of exactly one fixed interval gives one physics step, so each physics hook is
        // expected once.
        kit.Engine.Step(EngineTime.FixedDeltaTime);
        kit.ExpectCalls(
            "A.BeginFrame", "C.BeginFrame", "p.FirstFrame",
            "A.PhysicsStep", "C.PhysicsStep", "p.Physics",
            "p.Frame", "p.AfterFrame", "A.EndFrame", "C.EndFrame");
        Assert.True(kit.Logged(LogKind.Exception, "FailingSystem threw InvalidOperationException: begin"));
        // TouchInput and PhysicsWorld are there before the test adds its own, and a system that
        // threw stays registered.
        Assert.Equal(
            [typeof(TouchInput), typeof(PhysicsWorld), typeof(NotingSystem), typeof(FailingSystem), typeof(LaterSystem)],
            kit.Engine.Services.Systems.Select(s => s.GetType()));
    }

    [Fact]
    public void A_service_is_one_per_type_per_engine_and_a_missing_one_is_named()
    {
        // Guards against a second registration silently replacing the first, or two engines sharing a service.
        using var a = new EngineTestKit();
        using var b = new EngineTestKit();
        var mine = a.Engine.Services.Add(new Marker());
        Assert.Same(mine, a.Engine.Services.Get<Marker>());
        // Find answers null for a missing service, while Get below throws and names the type.
        Assert.Null(b.Engine.Services.Find<Marker>());
        Assert.Throws<InvalidOperationException>(() => a.Engine.Services.Add(new Marker()));
        var missing = Assert.Throws<InvalidOperationException>(() => b.Engine.Services.Get<Marker>());
        Assert.Contains(nameof(Marker), missing.Message, StringComparison.Ordinal);
        // The first call has to create the marker, as "b" had none, and the second must return
        // that same one.
        Assert.Same(b.Engine.Services.GetOrAdd<Marker>(), b.Engine.Services.GetOrAdd<Marker>());
    }

    [Fact]
    public void The_engine_in_use_is_the_one_stepping_or_building_and_the_one_before_comes_back()
    {
        // Guards against static faces reaching another engine than the one whose frame runs, or a disposed engine staying in use.
        using var a = new EngineTestKit();
        using var b = new EngineTestKit();
        // The engine made last is the current one.
        Assert.Same(b.Engine, VelmoEngine.Current);

        VelmoEngine? seen = null;
        // Read inside the frame, because the previous engine is back in place once Step returns.
        a.AddProbe(a.Object("p"), "p").FrameDo = _ => seen = VelmoEngine.Current;
        a.Step();
        Assert.Same(a.Engine, seen);
        Assert.Same(b.Engine, VelmoEngine.Current);

        using (a.Engine.BeginBuild()) Assert.Same(a.Engine, VelmoEngine.Current);
        Assert.Same(b.Engine, VelmoEngine.Current);
        using (a.Engine.Use()) Assert.Same(a.Engine, VelmoEngine.Current);
        Assert.Same(b.Engine, VelmoEngine.Current);

        b.Engine.Dispose();
        // Disposing the current engine leaves none in use; it does not fall back to "a", which is
        // still alive.
        Assert.False(VelmoEngine.HasCurrent);
    }

    [Fact]
    public void Two_games_on_two_threads_each_see_only_their_own_singletons_time_save_and_log()
    {
        // Guards against process-wide state leaking between engines: one game's singletons, clock, save path or log lines in the other.
        using var barrier = new Barrier(2);
        // Plays one game on the calling thread and returns null if all went well, or else a
        // description of the first leak found.
        string? Play()
        {
            using var kit = new TestKit();
            for (var frame = 0; frame < 240; frame++)
            {
                // Both threads meet every 20 frames, 12 times in 240 frames, so the games really
                // overlap instead of running one after the other.
                if (frame % 20 == 0) barrier.SignalAndWait();
                kit.Engine.Step(1f / 60f);
                // A missing instance fails too, since null differs from the kit's engine, so the
                // singletons must exist after the first step.
                if (GameManager.Instance?.Engine != kit.Engine) return "the game manager of another engine";
                if (EventManager.Instance?.Engine != kit.Engine) return "the event bus of another engine";
                if (Velmo.Engine.Time.FrameCount != kit.Engine.Time.FrameCount) return "another engine's clock";
                if (!PlayerData.SavePath.StartsWith(kit.DataDir, StringComparison.Ordinal)) return "another engine's save";
            }
            if (GameManager.Instance!.m_State != GameManager.State.WaitingTapToPlay) return "not booted: " + GameManager.Instance.m_State;
            // Looks for a line that mentions a test data folder but not this kit's own. With no
            // match the default entry has a null Message, which counts as a pass.
            var foreign = kit.Log.FirstOrDefault(l => l.Message.Contains("velmo-test-", StringComparison.Ordinal) && !l.Message.Contains(kit.DataDir, StringComparison.Ordinal));
            return foreign.Message is null ? null : "a line of another engine: " + foreign.Message;
        }

        var results = new string?[2];
        // ToArray matters: a lazy sequence would make new threads on each pass, and Join would
        // then meet threads that were never started. Each thread writes only its own slot, which
        // is read after both joins.
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() => results[i] = Play())).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.All(results, Assert.Null);
    }

    private sealed class Marker;

    private class NotingSystem(string id, List<string> calls) : IEngineSystem
    {
        public void BeginFrame() => calls.Add(id + ".BeginFrame");
        public void PhysicsStep() => calls.Add(id + ".PhysicsStep");
        public void EndFrame() => calls.Add(id + ".EndFrame");
    }

    /// <summary>
    /// Adds nothing but a type of its own, because a second NotingSystem would be refused under the
    /// one-per-type rule.
    /// </summary>
    private sealed class LaterSystem(string id, List<string> calls) : NotingSystem(id, calls);

    /// <summary>
    /// Defines BeginFrame alone and leaves the other hooks to the interface's defaults, so it
    /// throws once per step.
    /// </summary>
    private sealed class FailingSystem : IEngineSystem
    {
        public void BeginFrame() => throw new InvalidOperationException("begin");
    }
}
