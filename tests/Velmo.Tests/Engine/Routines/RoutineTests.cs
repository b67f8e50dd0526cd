using System.Collections;
using Velmo.Engine;

namespace Velmo.Tests.Engine;

public sealed class RoutineTests
{
    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_a_null_yield_waits_for_the_next_frame()
    {
        // Guards against a routine started in OnFrame resuming in that frame's routine pass, or not running at once.
        using var kit = new EngineTestKit();
        var host = kit.AddProbe(kit.Object("host"), "h");
        var marks = new List<int>();
        IEnumerator Body()
        {
            marks.Add(kit.Engine.Time.FrameCount);
            yield return null;
            marks.Add(kit.Engine.Time.FrameCount);
            yield return null;
            marks.Add(kit.Engine.Time.FrameCount);
        }
        Routine? routine = null;
        var ranAtOnce = false;
        host.FrameDo = p =>
        {
            if (routine is not null) return;
            routine = p.StartRoutine(Body());
            ranAtOnce = marks.Count == 1;
        };

        kit.Step();
        Assert.True(ranAtOnce);
        Assert.Equal([1], marks);
        kit.Step();
        Assert.Equal([1, 2], marks);
        kit.Step(3);
        Assert.Equal([1, 2, 3], marks);
        Assert.True(routine!.IsDone);
        Assert.Equal(0, kit.Engine.Routines.Count);
    }

    [Theory]
    [InlineData(60, 30)]
    [InlineData(50, 25)]
    public void WaitSeconds_resumes_on_the_exact_frame_and_one_instance_can_be_yielded_again(int fps, int frames)
    {
        // Guards against off-by-one-frame waits when float frame times sum a hair short, and waits that keep state.
        using var kit = new EngineTestKit();
        var host = kit.AddProbe(kit.Object("host"), "h");
        var wait = new WaitSeconds(0.5f);
        var marks = new List<int>();
        IEnumerator Body()
        {
            yield return wait;
            marks.Add(kit.Engine.Time.FrameCount);
            yield return wait;
            marks.Add(kit.Engine.Time.FrameCount);
        }
        host.StartRoutine(Body());
        void StepFrames(int n)
        {
            for (var i = 0; i < n; i++) kit.Engine.Step(1f / fps);
        }

        StepFrames(frames - 1);
        Assert.Empty(marks);
        StepFrames(1);
        Assert.Equal([frames], marks);
        StepFrames(frames);
        Assert.Equal([frames, 2 * frames], marks);
    }

    [Fact]
    public void With_time_paused_real_time_waits_go_on_and_game_time_waits_hold()
    {
        // Guards against WaitRealSeconds following the time scale or the game clock, or WaitSeconds ignoring a pause.
        using var kit = new EngineTestKit();
        var host = kit.AddProbe(kit.Object("host"), "h");
        int realAt = -1, gameAt = -1;
        IEnumerator Real() { yield return new WaitRealSeconds(0.5f); realAt = kit.Engine.Time.FrameCount; }
        IEnumerator Game() { yield return new WaitSeconds(0.5f); gameAt = kit.Engine.Time.FrameCount; }
        kit.Engine.Time.TimeScale = 0f;
        // Paused for a second first, so the two clocks disagree when the waits begin.
        kit.Step(60);
        host.StartRoutine(Real());
        host.StartRoutine(Game());

        kit.Step(29);
        Assert.Equal(-1, realAt);
        kit.Step(91);
        Assert.Equal(90, realAt);
        Assert.Equal(-1, gameAt);

        kit.Engine.Time.TimeScale = 1f;
        kit.Step(30);
        Assert.Equal(210, gameAt);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_parent_waiting_on_a_nested_routine_resumes_in_the_frame_it_ends(bool yieldRoutineHandle)
    {
        // Guards against a parent losing a frame (or never resuming) after the routine it waits on ends.
        using var kit = new EngineTestKit();
        var host = kit.AddProbe(kit.Object("host"), "h");
        int childEnded = -1, parentResumed = -1;
        IEnumerator Child()
        {
            yield return null;
            yield return new WaitSeconds(0.1f);
            childEnded = kit.Engine.Time.FrameCount;
        }
        IEnumerator Parent()
        {
            yield return yieldRoutineHandle ? host.StartRoutine(Child()) : Child();
            parentResumed = kit.Engine.Time.FrameCount;
        }
        host.StartRoutine(Parent());

        kit.Step(20);
        Assert.InRange(childEnded, 2, 20);
        Assert.Equal(childEnded, parentResumed);
    }

    [Fact]
    public void A_routine_can_wait_for_a_scene_load()
    {
        // Guards against a routine resuming before the load is done, or never resuming after it.
        using var kit = new EngineTestKit();
        var host = kit.AddProbe(kit.Object("host"), "h");
        kit.Engine.Scenes.RegisterBuilder("level", _ => new SceneObject(kit.Engine, "thing"));
        int completedAt = -1, resumedAt = -1;
        var loadedAtResume = false;
        IEnumerator Body()
        {
            var op = kit.Engine.Scenes.LoadSceneAsync("level");
            op.Completed += _ => completedAt = kit.Engine.Time.FrameCount;
            yield return op;
            resumedAt = kit.Engine.Time.FrameCount;
            loadedAtResume = kit.Engine.Scenes.IsLoaded("level");
        }
        host.StartRoutine(Body());

        kit.Step(20);
        Assert.True(completedAt > 1);
        Assert.Equal(completedAt + 1, resumedAt);
        Assert.True(loadedAtResume);
    }

    [Theory]
    [InlineData("Stop")]
    [InlineData("Deactivate")]
    [InlineData("Destroy")]
    public void An_ended_routine_never_resumes(string how)
    {
        // Guards against routines surviving a stop, their host's deactivation (even once reactivated) or destruction.
        using var kit = new EngineTestKit();
        var host = kit.AddProbe(kit.Object("host"), "h");
        var ticks = 0;
        IEnumerator Ticker()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var routine = host.StartRoutine(Ticker());
        kit.Step(2);
        Assert.Equal(3, ticks);

        switch (how)
        {
            case "Stop": routine.Stop(); break;
            case "Deactivate": host.SceneObject.SetActive(false); break;
            default: kit.Engine.Destroy(host.SceneObject); break;
        }
        // A destroyed host stays live to the end of the frame, routines included.
        var allowed = how == "Destroy" ? 1 : 0;
        kit.Step(3);
        if (how == "Deactivate")
        {
            host.SceneObject.SetActive(true);
            kit.Step(3);
        }

        Assert.Equal(3 + allowed, ticks);
        Assert.True(routine.IsDone);
        Assert.Equal(0, kit.Engine.Routines.Count);
    }

    [Fact]
    public void Stopping_a_routine_also_ends_the_iterator_it_is_running_inside_it()
    {
        // Guards against a nested iterator, which nothing else holds, running on after its parent was stopped.
        using var kit = new EngineTestKit();
        var host = kit.AddProbe(kit.Object("host"), "h");
        var ticks = 0;
        IEnumerator Blink()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        IEnumerator Parent() { yield return Blink(); }
        var routine = host.StartRoutine(Parent());
        kit.Step(2);
        Assert.Equal(3, ticks);

        routine.Stop();
        kit.Step(3);

        Assert.Equal(3, ticks);
        Assert.Equal(0, kit.Engine.Routines.Count);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ended_while_the_frame_goes_on()
    {
        // Guards against one routine's exception escaping the frame and starving later routines and after-frame calls.
        using var kit = new EngineTestKit();
        var host = kit.AddProbe(kit.Object("host"), "h");
        var ticks = 0;
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        IEnumerator Ticker()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var faulty = host.StartRoutine(Faulty());
        host.StartRoutine(Ticker());
        kit.Calls.Clear();

        kit.Step();

        Assert.True(kit.Logged(LogKind.Exception, "routine broke"));
        Assert.True(faulty.IsDone);
        Assert.Equal(2, ticks);
        Assert.Contains("h.AfterFrame", kit.Calls);
        kit.Step();
        Assert.Equal(3, ticks);
    }
}
