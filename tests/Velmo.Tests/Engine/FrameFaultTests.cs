/*
 * Runs a component that throws at one chosen stage of the frame beside a healthy one, and checks
 * that the fault is logged with component type and object name while frames continue. The theory's
 * string selects the stage inside Faulty and is repeated in its exception message, so the log
 * check also proves which stage failed.
 */
using System.Collections;
using Velmo.Engine;

namespace Velmo.Tests.Engine;

public class FrameFaultTests
{
    [Theory]
    [InlineData("FirstFrame")]
    [InlineData("PhysicsStep")]
    [InlineData("Frame")]
    [InlineData("Routine")]
    [InlineData("AfterFrame")]
    public void A_component_that_throws_in_the_frame_is_named_in_the_log_and_the_frame_goes_on(string where)
    {
        // Guards against one broken component stopping every other one, or a log line that does not say which it was.
        using var kit = new EngineTestKit();
        var broken = kit.Object("Broken").AddComponent(new Faulty(where));
        // Added after the broken component, so a loop stopped by the throw would leave this count
        // below 3.
        var after = kit.Object("After").AddComponent(new Counter());
        kit.Step(3);
        Assert.True(kit.Logged(LogKind.Exception, $"Faulty on 'Broken' threw InvalidOperationException: {where} broke"));
        Assert.Equal(3, after.Frames);
        Assert.Equal(3, kit.Engine.Time.FrameCount);
        Assert.False(broken.IsDestroyed);
    }

    private sealed class Faulty(string where) : Component
    {
        protected internal override void OnFirstFrame()
        {
            if (where == "FirstFrame") Fail();
            if (where == "Routine") StartRoutine(Broken());
        }

        protected internal override void OnPhysicsStep() { if (where == "PhysicsStep") Fail(); }
        protected internal override void OnFrame() { if (where == "Frame") Fail(); }
        protected internal override void OnAfterFrame() { if (where == "AfterFrame") Fail(); }

        private IEnumerator Broken()
        {
            // Code after this yield runs only when the routine is resumed, so the throw reaches
            // whatever resumes it and not the creation of the iterator.
            yield return null;
            Fail();
        }

        private void Fail() => throw new InvalidOperationException(where + " broke");
    }

    private sealed class Counter : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }
}
