using System.Reflection;
using System.Runtime.CompilerServices;
using Backcountry.Engine.Core;

namespace Backcountry.Engine.Platform.Ads;

/// <summary>
/// The simulated networks' notification queue and its delivery. A notification is scheduled on the ads' own clock
/// (real seconds) and runs in the frame's ad phase. A handler or listener that belongs to a scene object destroyed
/// in the meantime (its scene was left) does not hear it: it is dropped with an information line in the log and
/// unsubscribed, never called on a dead object. Lives with <see cref="Advertising"/>.
/// </summary>
internal sealed class AdNotifications
{
    readonly Log _log;
    readonly Action<Exception> _report;
    readonly List<(double due, long seq, Action action)> _scheduled = new();
    readonly List<(double due, long seq, Action action)> _dueBuffer = new();
    long _seq;
    double _clock;

    internal AdNotifications(Log log, Action<Exception> report)
    {
        _log = log;
        _report = report;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delaySeconds"/>, never in the frame it was asked for.</summary>
    internal void Schedule(float delaySeconds, Action action)
    {
        double due = _clock + MathF.Max(delaySeconds, 1e-4f);
        _scheduled.Add((due, ++_seq, action));
    }

    /// <summary>Advances the clock by <paramref name="dt"/> real seconds and runs what has come due, in due order.</summary>
    internal void RunDue(float dt)
    {
        _clock += dt;
        if (_scheduled.Count == 0) return;
        _dueBuffer.Clear();
        for (int i = 0; i < _scheduled.Count; i++)
            if (_scheduled[i].due <= _clock + 1e-9) _dueBuffer.Add(_scheduled[i]);
        if (_dueBuffer.Count == 0) return;
        _scheduled.RemoveAll(s => s.due <= _clock + 1e-9);
        _dueBuffer.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.seq.CompareTo(b.seq));
        // Actions may schedule more; those wait for a later frame.
        foreach (var (_, _, action) in _dueBuffer.ToArray())
        {
            try { action(); }
            catch (Exception e) { _report(e); }
        }
        _dueBuffer.Clear();
    }

    /// <summary>Calls each handler of an event that is still alive; unsubscribes those of destroyed scene objects.</summary>
    internal void Raise(ref Action? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            var handler = (Action)h;
            if (Dropped(handler.Target, what)) { handlers -= handler; continue; }
            try { handler(); }
            catch (Exception e) { _report(e); }
        }
    }

    internal void Raise<T>(ref Action<T>? handlers, T argument, string what)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            var handler = (Action<T>)h;
            if (Dropped(handler.Target, what)) { handlers -= handler; continue; }
            try { handler(argument); }
            catch (Exception e) { _report(e); }
        }
    }

    /// <summary>Whether a notification to <paramref name="target"/> (a listener, or a handler's target) must be dropped; logs it when so.</summary>
    internal bool Dropped(object? target, string what)
    {
        var owner = SceneObjectOf(target);
        bool gone = owner is Component { IsDestroyed: true } || owner is GameObject { IsDestroyed: true };
        if (gone) _log.Info($"Advertising: \"{what}\" dropped: {owner} was destroyed with its scene");
        return gone;
    }

    /// <summary>
    /// The scene object a handler belongs to: its target when that is a component or an object, or for a lambda
    /// written in a component's method, the component the lambda captured as <c>this</c>. Null when it belongs to none
    /// (a static method, a plain object): such handlers are always called.
    /// </summary>
    static object? SceneObjectOf(object? target)
    {
        // NOTE: relies on how the C# compiler names closure fields: "<>4__this" holds the captured this, and
        // "<>8__locals…" the closure of an enclosing scope. Nested lambdas reach this through a short chain.
        for (int depth = 0; target is not null && depth < 4; depth++)
        {
            if (target is Component or GameObject) return target;
            var type = target.GetType();
            if (!type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)) return null;
            object? next = null;
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (field.Name == "<>4__this") { next = field.GetValue(target); break; }
                if (field.Name.Contains("<>8__locals", StringComparison.Ordinal)) next ??= field.GetValue(target);
            }
            target = next;
        }
        return null;
    }
}
