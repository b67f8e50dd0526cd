namespace Velmo.Engine;

/// <summary>
/// The analytics service client: an asynchronous dependency check, a collection switch, a default
/// app instance, and events with ordered named parameters, written to analytics.jsonl with the
/// source "service". The check completes on a worker thread and the caller's continuation may run
/// there, so every part of the client's own state is guarded by one lock.
/// </summary>
/// <remarks>
/// Collection starts undecided. Events logged while it is undecided are held, in order (the newest
/// <see cref="MaxHeldEvents"/>), and written when collection is switched on, so the ad impressions of
/// the first seconds are not lost to the start-up check; switched off, events are dropped.
/// </remarks>
public sealed class AnalyticsService
{
    public const string Source = "service";
    public const int MaxHeldEvents = 256;

    private readonly Lock _gate = new();
    private readonly AnalyticsLog _log;
    private readonly AnalyticsServiceStatus _dependencyStatus;
    private readonly Queue<(string Name, (string Key, object? Value)[] Fields)> _held = new();
    private Task<AnalyticsServiceStatus>? _check;
    private bool? _collection;
    private AnalyticsServiceApp? _app;
    private int _droppedWhileHeld;

    public AnalyticsService(AnalyticsLog log, AnalyticsServiceStatus dependencyStatus = AnalyticsServiceStatus.Available)
    {
        _log = log;
        _dependencyStatus = dependencyStatus;
    }

    /// <summary>
    /// Checks (once; later calls get the same task) that what the service needs is present. The
    /// first check completes on a worker thread.
    /// </summary>
    public Task<AnalyticsServiceStatus> CheckAndFixDependenciesAsync()
    {
        lock (_gate)
        {
            var status = _dependencyStatus;
            return _check ??= Task.Run(() => status);
        }
    }

    /// <summary>Whether collection has been switched on (false while undecided or off).</summary>
    public bool IsCollectionEnabled
    {
        get
        {
            lock (_gate) return _collection == true;
        }
    }

    /// <summary>Switches collection on (writing the held events, oldest first) or off (dropping them).</summary>
    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (_gate)
        {
            _collection = enabled;
            if (!enabled)
            {
                _held.Clear();
                return;
            }
            if (_droppedWhileHeld > 0)
            {
                _log.Warning($"Analytics service: {_droppedWhileHeld} event(s) logged before collection was enabled were dropped (only {MaxHeldEvents} are held).");
                _droppedWhileHeld = 0;
            }
            while (_held.TryDequeue(out var e)) _log.Write(Source, e.Name, e.Fields);
        }
    }

    /// <summary>The default app instance, made on first use.</summary>
    public AnalyticsServiceApp DefaultInstance
    {
        get
        {
            lock (_gate) return _app ??= new AnalyticsServiceApp(AnalyticsServiceApp.DefaultName);
        }
    }

    /// <summary>Whether the default app instance has been obtained.</summary>
    public bool HasDefaultInstance
    {
        get
        {
            lock (_gate) return _app is not null;
        }
    }

    public void LogEvent(string name, IReadOnlyList<AnalyticsServiceParameter> parameters)
    {
        var fields = new (string Key, object? Value)[parameters.Count];
        for (var i = 0; i < fields.Length; i++) fields[i] = (parameters[i].Name, parameters[i].Value);
        Log(name, fields);
    }

    public void LogEvent(string name, params ReadOnlySpan<AnalyticsServiceParameter> parameters)
    {
        var fields = new (string Key, object? Value)[parameters.Length];
        for (var i = 0; i < fields.Length; i++) fields[i] = (parameters[i].Name, parameters[i].Value);
        Log(name, fields);
    }

    private void Log(string name, (string Key, object? Value)[] fields)
    {
        lock (_gate)
        {
            switch (_collection)
            {
                case true:
                    _log.Write(Source, name, fields);
                    break;
                case null:
                    if (_held.Count == MaxHeldEvents)
                    {
                        _held.Dequeue();
                        _droppedWhileHeld++;
                    }
                    _held.Enqueue((name, fields));
                    break;
            }
        }
    }
}
