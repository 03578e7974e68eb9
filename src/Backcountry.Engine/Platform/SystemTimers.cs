namespace Backcountry.Engine.Platform;

/// <summary>
/// Where a running game gets its <see cref="SystemTimer"/>s. A windowed run's timers tick on the wall clock. A headless
/// run is played as fast as it goes, so its timers are stepped: the frame loop hands each frame's real time to
/// <see cref="Advance"/>, and a timer ticks when that time has run a whole interval (on a worker thread, the frame
/// waiting for it). A headless scenario therefore sees a racecourse's clock read what a player at real speed would see,
/// on the same frame in every run.
/// </summary>
public sealed class SystemTimers
{
    readonly Core.Log? _log;
    readonly object _gate = new();
    readonly List<SystemTimer> _stepped = new();
    SystemTimer[] _snapshot = [];
    bool _changed;

    public SystemTimers(bool stepped, Core.Log? log = null)
    {
        Stepped = stepped;
        _log = log;
    }

    /// <summary>Whether the timers made here follow the frame loop's time instead of the wall clock.</summary>
    public bool Stepped { get; }

    /// <summary>A stopped timer of <paramref name="intervalMs"/> milliseconds; the caller disposes it when done.</summary>
    public SystemTimer Create(double intervalMs)
    {
        if (!Stepped) return new SystemTimer(intervalMs, _log);
        var timer = new SystemTimer(intervalMs, _log, this);
        lock (_gate)
        {
            _stepped.Add(timer);
            _changed = true;
        }
        return timer;
    }

    /// <summary>Moves every stepped timer on by <paramref name="seconds"/> of real time and raises their due ticks.</summary>
    public void Advance(float seconds)
    {
        if (!Stepped || !(seconds > 0)) return;
        SystemTimer[] timers;
        lock (_gate)
        {
            if (_changed)
            {
                _snapshot = _stepped.ToArray();
                _changed = false;
            }
            timers = _snapshot;
        }
        foreach (var t in timers) t.Step(seconds * 1000.0);
    }

    internal void Forget(SystemTimer timer)
    {
        lock (_gate)
        {
            if (_stepped.Remove(timer)) _changed = true;
        }
    }
}
