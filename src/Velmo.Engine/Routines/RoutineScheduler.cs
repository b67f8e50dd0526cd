/*
 * Drives iterator-based routines from one list, _running. Start adds a routine and runs it at once
 * to its first wait; Step then polls the waits and hands each one that is over to Advance, which
 * records the next wait on the routine itself. When a routine runs to its end, Ended resumes the
 * parent waiting on it without another pass. Step removes finished routines only after its loop,
 * because advancing one may start others.
 */
using System.Collections;

namespace Velmo.Engine;

/// <summary>Runs the timed routines once a frame, after the per-frame calls.</summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Absorbs rounding in summed frame times: a wait due at 1.0 counts as over at 0.9999995 rather
    /// than a frame later.
    /// </summary>
    private const double TimeEpsilon = 1e-6;
    private readonly VelmoEngine _engine;
    private readonly List<Routine> _running = new(256);

    internal RoutineScheduler(VelmoEngine engine) => _engine = engine;

    public int Count => _running.Count;

    internal Routine Start(Component host, IEnumerator body)
    {
        var routine = new Routine(host, body);
        if (host.destroyed || !host.SceneObject.activeInHierarchy)
        {
            EngineLog.Warning($"Routine not started: '{host}' is not on an active object.");
            // Finished before it ran, so a routine that yields the returned handle goes straight
            // on.
            routine.Finish();
            return routine;
        }
        _running.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during the pass wait for the next one.</summary>
    internal void Step()
    {
        var time = _engine.Time;
        var frame = time.FrameCount;
        var count = _running.Count;
        var finished = 0;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsDone) { finished++; continue; }
            // Skips a routine that already yielded in this frame: one that yielded in frame 10
            // resumes in frame 11 at the earliest, even after a wait of zero seconds.
            if (r.yieldFrame >= frame) continue;
            var ready = r.wait switch
            {
                Routine.WaitKind.Frame => true,
                Routine.WaitKind.GameTime => time.GameTime + TimeEpsilon >= r.resumeAt,
                Routine.WaitKind.RealTime => time.RealTime + TimeEpsilon >= r.resumeAt,
                Routine.WaitKind.Operation => r.operation!.IsDone,
                Routine.WaitKind.Until => Test(r),
                // A nested routine that ends resumes its parent itself; this catches one that was stopped.
                _ => r.waitingOn!.IsDone,
            };
            if (!ready) continue;
            Advance(r);
            if (r.IsDone) finished++;
        }
        // The count only tells whether to sweep: a parent that ended inside its child's Advance
        // may be missing from it, but RemoveAll tests every entry.
        if (finished > 0) _running.RemoveAll(static r => r.IsDone);
    }

    private static bool Test(Routine r)
    {
        try { return r.until!(); }
        catch (Exception e)
        {
            EngineLog.Exception(e, r.host);
            r.Finish();
            return false;
        }
    }

    /// <summary>Runs the routine to its next wait.</summary>
    private void Advance(Routine r)
    {
        while (true)
        {
            if (r.IsDone) { Ended(r); return; }
            bool more;
            try { more = r.body.MoveNext(); }
            catch (Exception e)
            {
                EngineLog.Exception(e, r.host);
                // An exception ends the routine like a normal finish, so its parent still goes on.
                more = false;
            }
            if (!more)
            {
                r.Finish();
                Ended(r);
                return;
            }

            r.yieldFrame = _engine.Time.FrameCount;
            r.waitingOn = null;
            r.operation = null;
            r.until = null;
            switch (r.body.Current)
            {
                case null:
                    r.wait = Routine.WaitKind.Frame;
                    return;
                case WaitSeconds w:
                    r.wait = Routine.WaitKind.GameTime;
                    r.resumeAt = _engine.Time.GameTime + w.Seconds;
                    return;
                case WaitRealSeconds w:
                    r.wait = Routine.WaitKind.RealTime;
                    r.resumeAt = _engine.Time.RealTime + w.Seconds;
                    return;
                case WaitUntil w:
                    r.wait = Routine.WaitKind.Until;
                    r.until = w.Condition;
                    if (Test(r)) continue;
                    return;
                case AsyncOperation op:
                    if (op.IsDone) continue;
                    r.wait = Routine.WaitKind.Operation;
                    r.operation = op;
                    return;
                case Routine child:
                    if (child.IsDone) continue;
                    WaitOn(r, child);
                    return;
                case IEnumerator nested:
                    var started = Start(r.host, nested);
                    // Start ran the nested iterator before it had a parent, so an immediate end is
                    // picked up here, not by Ended.
                    if (started.IsDone) continue;
                    // Stopping r now ends the nested routine too, whereas a Routine yielded by
                    // handle keeps running.
                    started.owner = r;
                    WaitOn(r, started);
                    return;
                default:
                    r.wait = Routine.WaitKind.Frame;
                    return;
            }
        }
    }

    private static void WaitOn(Routine r, Routine child)
    {
        r.wait = Routine.WaitKind.Routine;
        r.waitingOn = child;
        // Holds one waiter: if two routines wait on the same child, Ended resumes the later one
        // and Step's check of waitingOn the earlier.
        child.parent = r;
    }

    private void Ended(Routine r)
    {
        // A parent waiting on this routine goes on at once, in the same frame.
        var parent = r.parent;
        r.parent = null;
        if (parent is not null && parent.waitingOn == r && !parent.IsDone)
        {
            parent.waitingOn = null;
            Advance(parent);
        }
    }

    internal void Clear() => _running.Clear();
}
