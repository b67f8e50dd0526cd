using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.Tests.Core;

public class EventManagerTests : IDisposable
{
    private readonly TestKit _kit = new(loadBoot: false);
    private readonly List<string> _calls = [];
    private static readonly Dictionary<string, object> NoParams = [];

    // The bus alone, as the boot scene holds it, without the game booting beside it.
    public EventManagerTests() => new SceneObject(_kit.Engine, "EventManager").AddComponent<EventManager>();

    public void Dispose() => _kit.Dispose();

    private void A(Dictionary<string, object> p) => _calls.Add("A");
    private void B(Dictionary<string, object> p) => _calls.Add("B");

    [Fact]
    public void Unheard_event_is_dropped_silently()
    {
        // Guards against a raise with no listeners failing or logging.
        var before = _kit.Log.Count;
        EventManager.TriggerEvent("NobodyListens", NoParams);
        Assert.Empty(_calls);
        Assert.Equal(before, _kit.Log.Count);
    }

    [Fact]
    public void Same_listener_twice_runs_twice_and_one_stop_removes_one()
    {
        // Guards against de-duplicating listeners or removing every copy at once.
        EventManager.StartListening("E", A);
        EventManager.StartListening("E", B);
        EventManager.StartListening("E", A);
        EventManager.TriggerEvent("E", NoParams);
        Assert.Equal(["A", "B", "A"], _calls);

        _calls.Clear();
        EventManager.StopListening("E", A); // a listener made afresh from the same owner and handler
        EventManager.TriggerEvent("E", NoParams);
        Assert.Equal(["A", "B"], _calls);
    }

    [Fact]
    public void Stopping_what_is_not_there_changes_nothing_and_an_emptied_event_can_be_heard_again()
    {
        // Guards against StopListening throwing, or a removed entry breaking later listening.
        EventManager.StopListening("Unknown", A);
        EventManager.StartListening("E", A);
        EventManager.StopListening("E", B);
        EventManager.TriggerEvent("E", NoParams);
        Assert.Equal(["A"], _calls);

        EventManager.StopListening("E", A);
        _calls.Clear();
        EventManager.TriggerEvent("E", NoParams);
        Assert.Empty(_calls);

        EventManager.StartListening("E", B);
        EventManager.TriggerEvent("E", NoParams);
        Assert.Equal(["B"], _calls);
    }

    [Fact]
    public void Changes_made_during_a_raise_take_effect_from_the_next_raise()
    {
        // Guards against a self-removing listener skipping its neighbour, or an added one running early.
        void Self(Dictionary<string, object> p)
        {
            _calls.Add("Self");
            EventManager.StopListening("E", Self);
            EventManager.StartListening("E", B);
        }
        EventManager.StartListening("E", Self);
        EventManager.StartListening("E", A);

        EventManager.TriggerEvent("E", NoParams);
        Assert.Equal(["Self", "A"], _calls);

        _calls.Clear();
        EventManager.TriggerEvent("E", NoParams);
        Assert.Equal(["A", "B"], _calls);
    }

    [Fact]
    public void Parameters_reach_listeners_and_names_are_case_sensitive()
    {
        // Guards against a case-insensitive table or a copied parameter map.
        Dictionary<string, object>? seen = null;
        EventManager.StartListening("PlayStart", p => seen = p);
        EventManager.TriggerEvent("playstart", new() { ["levelindex"] = 3 });
        Assert.Null(seen);
        var map = new Dictionary<string, object> { ["levelindex"] = 3 };
        EventManager.TriggerEvent("PlayStart", map);
        Assert.Same(map, seen);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        // Guards against one faulty listener silencing the rest of the game's reaction to an event.
        EventManager.StartListening("E", _ => throw new InvalidOperationException("boom"));
        EventManager.StartListening("E", A);
        EventManager.TriggerEvent("E", NoParams);
        Assert.Equal(["A"], _calls);
        Assert.True(_kit.Logged(LogKind.Exception, "boom"));
    }

    [Fact]
    public void Stop_listening_without_a_bus_is_harmless_and_the_bus_is_found_before_its_creation_step()
    {
        // Guards against teardown order crashing, and against listening before the bus object has run its creation step.
        using var bare = new TestKit(loadBoot: false);
        EventManager.StopListening("E", A);

        using (bare.Engine.BeginBuild())
        {
            new SceneObject("Bus").AddComponent<EventManager>();
            EventManager.StartListening("E", A);
        }
        EventManager.TriggerEvent("E", NoParams);
        Assert.Equal(["A"], _calls);
    }
}
