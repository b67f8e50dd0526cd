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
        Assert.Equal(["hello"], heard);
        Assert.True(kit.Logged(LogKind.Exception, "HandlerTests threw InvalidOperationException: bad subscriber"));
    }

    public static TheoryData<string> ManyHandlerEvents => ["camera pre-render", "camera post-render", "scene load completed", "control clicked"];

    [Theory]
    [MemberData(nameof(ManyHandlerEvents))]
    public void A_throwing_handler_of_an_engine_event_is_logged_with_its_type_and_the_others_still_run(string name)
    {
        // Guards against an event raised with a bare invoke: one faulty handler silences the rest and escapes the frame or the draw.
        using var kit = new EngineTestKit();
        var heard = new List<string>();
        Action[] handlers = [() => heard.Add("first"), () => throw new InvalidOperationException("bad " + name), () => heard.Add("third")];

        Raise(kit, name, handlers);

        Assert.Equal(["first", "third"], heard);
        Assert.True(kit.Logged(LogKind.Exception, "HandlerTests threw InvalidOperationException: bad " + name));
    }

    [Fact]
    public void A_control_listener_that_removes_every_listener_and_then_throws_is_logged_and_nothing_escapes()
    {
        // Guards against the failure report reading the listener list after the listener emptied it.
        using var kit = new EngineTestKit();
        var click = new UIEvent();
        click.AddListener(() =>
        {
            click.RemoveAllListeners();
            throw new InvalidOperationException("gone");
        });

        click.Invoke();

        Assert.Equal(0, click.Count);
        Assert.True(kit.Logged(LogKind.Exception, "HandlerTests threw InvalidOperationException: gone"));
    }

    [Fact]
    public void A_long_handler_list_keeps_the_order_and_the_removals_of_a_multicast_delegate()
    {
        // Guards against the fleet-sized handler list calling in a different order than "+=" made, removing the wrong one of two, or losing handlers when it closes its holes.
        var heard = new List<int>();
        var list = new HandlerList<int>();
        var cars = Enumerable.Range(0, 100).Select(i => new Action<int>(_ => heard.Add(i))).ToArray();
        foreach (var h in cars) list.Add(h);
        list.Add(cars[5]);
        // Every other car goes (enough holes to be closed on the next add), then the later of car 5's two subscriptions.
        for (var i = 0; i < 100; i += 2) list.Remove(cars[i]);
        list.Remove(cars[5]);
        list.Add(cars[0]);
        list.Raise(0);
        Assert.Equal([.. Enumerable.Range(0, 100).Where(i => i % 2 == 1), 0], heard);
        Assert.Equal(51, list.Count);
    }

    [Fact]
    public void A_handler_added_or_removed_while_the_list_is_raised_takes_effect_from_that_moment()
    {
        // Guards against a raise calling a handler added during it, calling one removed before its turn, or a throwing one stopping the rest.
        using var kit = new EngineTestKit();
        var heard = new List<string>();
        var list = new HandlerList<int>();
        Action<int> late = _ => heard.Add("late");
        Action<int> removed = _ => heard.Add("removed");
        list.Add(_ => { heard.Add("first"); list.Add(late); list.Remove(removed); });
        list.Add(_ => throw new InvalidOperationException("bad car"));
        list.Add(removed);
        list.Add(_ => heard.Add("last"));
        list.Raise(1);
        list.Raise(2);
        Assert.Equal(["first", "last", "first", "last", "late"], heard);
        Assert.True(kit.Logged(LogKind.Exception, "HandlerTests threw InvalidOperationException: bad car"));
    }

    private static void Raise(EngineTestKit kit, string name, Action[] handlers)
    {
        switch (name)
        {
            case "camera pre-render" or "camera post-render":
                var camera = kit.Object("camera").AddComponent<Camera>();
                foreach (var h in handlers)
                {
                    if (name == "camera pre-render") camera.PreRender += _ => h();
                    else camera.PostRender += _ => h();
                }
                if (name == "camera pre-render") camera.RaisePreRender();
                else camera.RaisePostRender();
                break;
            case "scene load completed":
                kit.Engine.Scenes.RegisterBuilder("level", _ => new SceneObject(kit.Engine, "thing"));
                var load = kit.Engine.Scenes.LoadSceneAsync("level");
                foreach (var h in handlers) load.Completed += _ => h();
                kit.Step(5);
                Assert.True(load.IsDone);
                break;
            default:
                var click = new UIEvent();
                foreach (var h in handlers) click.AddListener(h);
                click.Invoke();
                break;
        }
    }
}
