/*
 * Checks that the analytics service holds, writes or drops events according to its collection
 * switch, and that it stays correct under concurrent logging. Each test logs through the service,
 * then reads back the file its log wrote in a temporary directory. Until the switch is first set,
 * events are held; turning it on writes them ahead of later ones, and turning it off drops what
 * follows.
 */
using System.Text.Json;
using Velmo.Engine;

namespace Velmo.Tests.Ads;

public sealed class AnalyticsServiceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmo-service-").FullName;
    private readonly AnalyticsLog _log;
    private readonly AnalyticsService _service;

    public AnalyticsServiceTests()
    {
        _log = new AnalyticsLog(_dir, TimeProvider.System);
        _service = new AnalyticsService(_log);
    }

    public void Dispose()
    {
        // The log is closed before its directory is deleted, and an IOException from the delete is
        // swallowed so that cleanup cannot fail a test.
        _log.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Parameters come back as a list rather than a dictionary, so tests can check their order.
    /// </summary>
    private List<(string Name, List<(string Key, JsonElement Value)> Parameters)> Events() => AdsRig.ReadServiceEvents(_log.FilePath);

    [Fact]
    public void Events_before_collection_is_decided_are_held_in_order_and_events_while_it_is_off_are_dropped()
    {
        // Guards against losing the first impressions to the start-up check, or writing events the player switched off.
        _service.LogEvent("a", new AnalyticsServiceParameter("text", "one"), new AnalyticsServiceParameter("number", 2.5));
        _service.LogEvent("b");
        Assert.Empty(Events());

        _service.SetAnalyticsCollectionEnabled(true);
        _service.LogEvent("c", [new AnalyticsServiceParameter("z", 0d), new AnalyticsServiceParameter("a", "last")]);
        _service.SetAnalyticsCollectionEnabled(false);
        _service.LogEvent("d");
        _service.SetAnalyticsCollectionEnabled(true);
        _service.LogEvent("e");

        var events = Events();
        Assert.Equal(["a", "b", "c", "e"], events.Select(e => e.Name));
        var a = events[0].Parameters;
        Assert.Equal(["text", "number"], a.Select(p => p.Key));
        Assert.Equal("one", a[0].Value.GetString());
        Assert.Equal(2.5, a[1].Value.GetDouble());
        var c = events[2].Parameters;
        Assert.Equal(["z", "a"], c.Select(p => p.Key)); // kept as given, not sorted
        Assert.Equal(JsonValueKind.Number, c[0].Value.ValueKind);
    }

    [Fact]
    public async Task Logging_from_many_threads_while_collection_is_switched_on_loses_and_reorders_nothing()
    {
        // Guards against a race between the start-up check's continuation (a worker thread) and events logged meanwhile.
        // Fewer events than the service holds, so none may be dropped however the threads interleave.
        const int threads = 4, perThread = 60;
        var logged = 0;
        // Five participants, four loggers and the enabler, so none starts before all are ready.
        // LongRunning hints at dedicated threads, keeping these blocking waits off the pool.
        using var start = new Barrier(threads + 1);
        var loggers = Enumerable.Range(0, threads).Select(t => Task.Factory.StartNew(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                _service.LogEvent("tick", new AnalyticsServiceParameter("thread", t), new AnalyticsServiceParameter("seq", i));
                Interlocked.Increment(ref logged);
            }
        }, TaskCreationOptions.LongRunning)).ToList();
        var enabler = Task.Factory.StartNew(() =>
        {
            start.SignalAndWait();
            // Waits until 120 of the 240 LogEvent calls have returned, so the switch must flush a
            // backlog while the remaining calls may still be arriving.
            SpinWait.SpinUntil(() => Volatile.Read(ref logged) >= threads * perThread / 2);
            _service.SetAnalyticsCollectionEnabled(true);
        }, TaskCreationOptions.LongRunning);
        await Task.WhenAll([.. loggers, enabler]);

        var events = Events();
        Assert.Equal(threads * perThread, events.Count);
        // Threads may interleave freely, so order is checked per thread: each must show seq 0 to
        // 59 without a gap or swap.
        foreach (var group in events.GroupBy(e => e.Parameters[0].Value.GetDouble()))
            Assert.Equal(Enumerable.Range(0, perThread).Select(i => (double)i), group.Select(e => e.Parameters[1].Value.GetDouble()));
    }
}
