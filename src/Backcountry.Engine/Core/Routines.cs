/*
 * Runs work spread over frames in two schedulers, one for iterator routines and one for delayed or
 * repeating calls. A routine body runs until it yields; the yielded value decides when the next
 * RunDue pass resumes it, and a nested iterator is stacked on its parent. Both schedulers cancel
 * by setting a flag and drop flagged entries at the end of RunDue, so callbacks can start or stop
 * work while a pass is iterating. The frame loop calls the invoke pass before the routine pass,
 * once each per frame.
 */
using System.Collections;

namespace Backcountry.Engine.Core;

/// <summary>Values a routine can yield.</summary>
public static class Wait
{
    /// <summary>Resume after this many seconds of game time (stands still while the time scale is 0).</summary>
    public static WaitInstruction Seconds(float seconds) => new WaitSeconds(seconds, real: false);
    /// <summary>Resume after this many seconds of real time.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new WaitSeconds(seconds, real: true);
    /// <summary>Resume on the first frame the condition holds.</summary>
    public static WaitInstruction Until(Func<bool> condition) => new WaitUntil(condition);
    /// <summary>Resume on the first frame the condition no longer holds.</summary>
    public static WaitInstruction While(Func<bool> condition) => new WaitUntil(() => !condition());
    /// <summary>Resume in the next fixed step's frame (same as the next frame here).</summary>
    public static object? NextFrame => null;
}

/// <summary>Base of the yield values of <see cref="Wait"/>.</summary>
public abstract class WaitInstruction
{
    /// <summary>
    /// Called once when the value is yielded, before Done is first asked; this is where a wait
    /// fixes its starting point.
    /// </summary>
    internal abstract void Begin(Time time);
    internal abstract bool Done(Time time);
}

sealed class WaitSeconds(float seconds, bool real) : WaitInstruction
{
    /// <summary>
    /// Deadline set by Begin, so the wait counts from the yield, not from construction. One
    /// instance yielded by two routines at once would share this field.
    /// </summary>
    double _until;
    internal override void Begin(Time time) => _until = (real ? time.RealTime : time.FrameTime) + seconds;
    internal override bool Done(Time time) => (real ? time.RealTime : time.FrameTime) >= _until - 1e-9;
}

sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    internal override void Begin(Time time) { }
    internal override bool Done(Time time) => condition();
}

/// <summary>Something that finishes later and can be waited on by a routine (scene loads, web requests).</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}

/// <summary>A running routine; pass it to <see cref="Behaviour.StopRoutine"/>.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal Behaviour Owner;
    /// <summary>
    /// What the routine is parked on; null means resume on the next pass.
    /// </summary>
    internal object? Waiting;
    /// <summary>
    /// Set on stop, failure or completion. The routine stays in the scheduler's list, and in Count,
    /// until RunDue ends.
    /// </summary>
    internal bool Finished;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    public bool IsRunning => !Finished;
}

/// <summary>The runtime's routine scheduler. Routines resume after <c>Update</c>, before <c>LateUpdate</c>.</summary>
public sealed class RoutineScheduler
{
    readonly RuntimeCore _runtime;
    readonly List<Routine> _routines = new();
    readonly List<Routine> _snapshot = new();

    internal RoutineScheduler(RuntimeCore runtime) => _runtime = runtime;

    public int Count => _routines.Count;

    /// <summary>
    /// Runs the body up to its first wait before returning, so the returned routine may already be
    /// finished. It is listed first so that a StopAll made from the body finds it.
    /// </summary>
    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r) => r.Finished = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.Finished = true;
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var r in _routines) if (r.Owner.GameObject == go) r.Finished = true;
    }

    internal void RunDue()
    {
        _snapshot.Clear();
        // Advance can call Start, which adds to _routines; iterating a copy allows that and leaves
        // new routines for the next pass.
        _snapshot.AddRange(_routines);
        foreach (var r in _snapshot)
        {
            if (r.Finished) continue;
            // Deactivating the object ends its routines for good rather than pausing them. A
            // disabled component is not checked for here.
            if (r.Owner.Destroyed || !r.Owner.GameObject.ActiveInHierarchy) { r.Finished = true; continue; }
            if (!IsReady(r)) continue;
            Advance(r);
        }
        _routines.RemoveAll(static r => r.Finished);
    }

    bool IsReady(Routine r) => r.Waiting switch
    {
        null => true,
        WaitInstruction w => w.Done(_runtime.Time),
        IAwaitable a => a.IsDone,
        _ => true,
    };

    /// <summary>
    /// Steps the innermost iterator until something has to wait. Entering a nested iterator, or
    /// returning from one to its parent, costs no frame. An exception at any depth ends the whole
    /// routine, parents included.
    /// </summary>
    void Advance(Routine r)
    {
        r.Waiting = null;
        while (!r.Finished && r.Frames.Count > 0)
        {
            var top = r.Frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _runtime.ReportException(e, $"routine of {r.Owner}");
                r.Finished = true;
                return;
            }
            if (!moved) { r.Frames.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    continue;
                case WaitInstruction w:
                    w.Begin(_runtime.Time);
                    // A condition that already holds continues in the same frame, but a timed wait
                    // always parks. Without that exception, a loop yielding Seconds(0) would never
                    // leave this method.
                    if (w.Done(_runtime.Time) && w is not WaitSeconds) continue;
                    r.Waiting = w;
                    return;
                case IAwaitable a:
                    // Even a finished awaitable gives up the rest of this frame.
                    if (a.IsDone) { r.Waiting = null; return; }
                    r.Waiting = a;
                    return;
                default:
                    return; // null or anything else: next frame
            }
        }
        if (r.Frames.Count == 0) r.Finished = true;
    }
}

/// <summary>Delayed and repeating calls on game time. They survive a disabled component and die with its object.</summary>
public sealed class InvokeScheduler
{
    sealed class Entry
    {
        public Behaviour Owner = null!;
        public Action Action = null!;
        public string Name = "";
        /// <summary>
        /// Absolute game time of the next call, not a remaining delay.
        /// </summary>
        public double Due;
        /// <summary>
        /// Interval in seconds; zero or less means a single call.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    readonly RuntimeCore _runtime;
    readonly List<Entry> _entries = new();
    readonly List<Entry> _due = new();

    internal InvokeScheduler(RuntimeCore runtime) => _runtime = runtime;

    public int Count => _entries.Count;

    /// <summary>
    /// A negative delay counts as zero. An entry added by a running invoke waits for the next pass,
    /// since the due list is already built.
    /// </summary>
    internal void Add(Behaviour owner, Action action, float delay, float repeat, string name) =>
        _entries.Add(new Entry { Owner = owner, Action = action, Name = name, Due = _runtime.Time.FrameTime + Math.Max(0, delay), Repeat = repeat });

    internal void CancelAll(Behaviour owner) { foreach (var e in _entries) if (e.Owner == owner) e.Cancelled = true; }
    internal void Cancel(Behaviour owner, string name) { foreach (var e in _entries) if (e.Owner == owner && e.Name == name) e.Cancelled = true; }
    /// <summary>
    /// A null name matches every invoke of the owner. A single call no longer counts while its own
    /// action runs, because it is flagged before the call.
    /// </summary>
    internal bool Any(Behaviour owner, string? name)
    {
        foreach (var e in _entries) if (!e.Cancelled && e.Owner == owner && (name is null || e.Name == name)) return true;
        return false;
    }

    internal void RunDue()
    {
        double now = _runtime.Time.FrameTime;
        _due.Clear();
        foreach (var e in _entries) if (!e.Cancelled && e.Due <= now + 1e-9) _due.Add(e);
        // Earliest due first; this sort is unstable, so entries with equal times have no
        // guaranteed order.
        _due.Sort(static (a, b) => a.Due.CompareTo(b.Due));
        foreach (var e in _due)
        {
            // An action earlier in this pass may have cancelled this entry.
            if (e.Cancelled) continue;
            if (e.Owner.Destroyed || e.Owner.GameObject.IsDestroyed) { e.Cancelled = true; continue; }
            // The next time builds on Due, not on now, so late frames cause no drift. With Due
            // 1.0, Repeat 0.1 and now 1.25, it runs once and Due becomes 1.1; missed calls catch
            // up one per pass. Rescheduling before the call keeps a repeat alive when its action
            // throws.
            if (e.Repeat > 0) e.Due += e.Repeat; else e.Cancelled = true;
            try { e.Action(); }
            catch (Exception ex) { _runtime.ReportException(ex, $"invoke '{e.Name}' of {e.Owner}"); }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
