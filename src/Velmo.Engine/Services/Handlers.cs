namespace Velmo.Engine;

/// <summary>
/// The one way an event reaches many handlers (the event bus, touch, the log, the SDKs'
/// notifications): each handler runs on its own, one that throws is logged with its type, and the
/// others are still called. Raising allocates nothing.
/// </summary>
public static class Handlers
{
    public static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(); }
            catch (Exception e) { Failed(h, e); }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T arg)
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(arg); }
            catch (Exception e) { Failed(h, e); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b)
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(a, b); }
            catch (Exception e) { Failed(h, e); }
        }
    }

    public static void Raise<T1, T2, T3>(Action<T1, T2, T3>? handlers, T1 a, T2 b, T3 c)
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(a, b, c); }
            catch (Exception e) { Failed(h, e); }
        }
    }

    /// <summary>Calls every handler of an array (a snapshot taken by the caller) the same way.</summary>
    public static void Raise<T>(Action<T>[] handlers, T arg)
    {
        foreach (var h in handlers)
        {
            try { h(arg); }
            catch (Exception e) { Failed(h, e); }
        }
    }

    /// <summary>Logs a handler's failure, naming the type the handler belongs to.</summary>
    public static void Failed(Delegate handler, Exception e) => EngineLog.Exception(e, OwnerOf(handler));

    /// <summary>The type a handler was written in (a lambda's enclosing type, not its closure class).</summary>
    public static Type? OwnerOf(Delegate handler)
    {
        var type = handler.Method.DeclaringType;
        while (type is not null && type.Name.StartsWith('<') && type.DeclaringType is not null) type = type.DeclaringType;
        return type;
    }
}
