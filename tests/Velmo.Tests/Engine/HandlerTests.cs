using System.Numerics;
using Velmo.Engine;

namespace Velmo.Tests.Engine;

public sealed class HandlerTests
{
    [Fact]
    public void A_throwing_finger_down_handler_does_not_keep_the_finger_from_the_others()
    {
        // Guards against one faulty touch handler silencing every handler (every car) after it.
        using var kit = new EngineTestKit();
        var heard = new List<string>();
        kit.Engine.Input.FingerDown += _ => heard.Add("first");
        kit.Engine.Input.FingerDown += _ => throw new InvalidOperationException("bad finger");
        kit.Engine.Input.FingerDown += _ => heard.Add("third");
        kit.Engine.Input.Tap(new Vector2(10f, 10f));
        // The tap is delivered while the engine steps. Comparing the whole list also shows that
        // the second frame does not deliver it again.
        kit.Step(2);
        Assert.Equal(["first", "third"], heard);
        Assert.True(kit.Logged(LogKind.Exception, "HandlerTests threw InvalidOperationException: bad finger"));
    }

    [Fact]
    public void A_throwing_log_subscriber_stays_inside_the_frame_and_the_others_still_hear_each_line_once()
    {
        // Guards against a log subscriber's fault escaping the engine's step, silencing the other subscribers, or looping through the log.
        using var kit = new EngineTestKit();
        var heard = new List<string>();
        kit.Engine.Log.MessageReceived += (_, _, _) => throw new InvalidOperationException("bad subscriber");
        kit.Engine.Log.MessageReceived += (message, _, _) => heard.Add(message);
        kit.AddProbe(kit.Object("p"), "p").FrameDo = _ => EngineLog.Info("hello");

        kit.Step();
        // The failure report is a log line too, yet it is absent here: it reaches the kit's
        // capture without going back through these subscribers, where the throwing one would fail
        // on it again.
        Assert.Equal(["hello"], heard);
        Assert.True(kit.Logged(LogKind.Exception, "HandlerTests threw InvalidOperationException: bad subscriber"));
    }
}
