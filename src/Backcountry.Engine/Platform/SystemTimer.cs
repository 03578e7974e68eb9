using System.Diagnostics;

namespace Backcountry.Engine.Platform;

/// <summary>
/// A periodic timer that ticks on a worker thread, away from the frame loop: after <see cref="Start"/> it raises
/// <see cref="Elapsed"/> every <see cref="Interval"/> milliseconds until <see cref="Stop"/>.
/// </summary>
/// <remarks>
/// <para><b>Threads.</b> <see cref="Elapsed"/> is raised on a thread-pool thread, never on the main thread. A
/// handler may touch only data it shares safely with the frame loop (atomic fields such as
/// <see cref="Interlocked"/> counters); scene objects and widgets belong to the main thread. Ticks never overlap:
/// the next one waits for the handler to return.</para>
/// <para><b>Start and stop.</b> Each start begins a fresh interval, so stopping discards the part of an interval
/// already run. Ticks are scheduled from the start time (tick n at start + n × interval), so they do not drift. A
/// tick already under way when <see cref="Stop"/> is called may still finish; none begins after it.</para>
/// <para>An exception thrown by a handler is logged (when a log was given) and the timer carries on.</para>
/// <para><b>Stepped timers.</b> A timer made by <see cref="SystemTimers"/> of a headless run reads no wall clock: its
/// time is the real time the frame loop hands over frame by frame, and each due tick is raised on a worker thread while
/// the frame waits for it. A run played faster than real time then ticks exactly as often as a player would see it
/// tick, and on the same frames every time.</para>
/// </remarks>
public sealed class SystemTimer : IDisposable
{
    readonly object _gate = new();
    readonly Core.Log? _log;
    Timer? _timer;
    double _intervalMs;
    bool _enabled;
    bool _disposed;
    long _generation;
    long _startTimestamp;
    long _ticks;
    readonly SystemTimers? _steps;
    double _steppedMs;

    public SystemTimer(double intervalMs, Core.Log? log = null)
    {
        Interval = intervalMs;
        _log = log;
    }

    /// <summary>A timer moved by <paramref name="steps"/> (see <see cref="SystemTimers.Advance"/>) instead of the wall clock.</summary>
    internal SystemTimer(double intervalMs, Core.Log? log, SystemTimers steps) : this(intervalMs, log) => _steps = steps;

    /// <summary>Whether this timer's time comes from the frame loop rather than the wall clock.</summary>
    public bool Stepped => _steps is not null;

    /// <summary>Raised on a worker thread once per interval while the timer runs.</summary>
    public event EventHandler? Elapsed;

    /// <summary>Milliseconds between ticks, more than 0. A change takes effect at the next start.</summary>
    public double Interval
    {
        get { lock (_gate) return _intervalMs; }
        set
        {
            if (!(value > 0) || double.IsInfinity(value) || value > int.MaxValue)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The interval is a positive number of milliseconds.");
            lock (_gate) _intervalMs = value;
        }
    }

    /// <summary>Whether the timer runs.</summary>
    public bool Enabled { get { lock (_gate) return _enabled; } }

    /// <summary>Starts ticking; a running timer starts a fresh interval.</summary>
    public void Start()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _enabled = true;
            _generation++;
            _ticks = 0;
            _startTimestamp = Stopwatch.GetTimestamp();
            if (_steps is not null)
            {
                _steppedMs = 0;
                return;
            }
            // A fresh timer per start, carrying its generation: a callback of an earlier start that was already
            // queued when this one began recognises itself as stale and does nothing.
            _timer?.Dispose();
            _timer = new Timer(OnTimer, _generation, ToDue(_intervalMs), System.Threading.Timeout.Infinite);
        }
    }

    /// <summary>Stops ticking. Harmless when stopped or released.</summary>
    public void Stop()
    {
        lock (_gate)
        {
            _enabled = false;
            _generation++;
            _timer?.Dispose();
            _timer = null;
        }
    }

    void OnTimer(object? state)
    {
        long generation = (long)state!;
        lock (_gate)
        {
            if (!_enabled || _disposed || generation != _generation) return;
        }
        try { Elapsed?.Invoke(this, EventArgs.Empty); }
        catch (Exception e)
        {
            if (_log is not null) _log.Exception(e, "System timer tick");
            else Trace.TraceError("System timer tick: " + e);
        }
        lock (_gate)
        {
            if (!_enabled || _disposed || generation != _generation) return;
            _ticks++;
            double nextMs = _intervalMs * (_ticks + 1) - Stopwatch.GetElapsedTime(_startTimestamp).TotalMilliseconds;
            _timer?.Change(ToDue(Math.Max(0, nextMs)), System.Threading.Timeout.Infinite);
        }
    }

    /// <summary>
    /// Moves a stepped timer on by <paramref name="ms"/> of the frame loop's real time and raises the ticks that fall
    /// due, one after another on a worker thread, returning when they are done. Nothing for a stopped timer.
    /// </summary>
    internal void Step(double ms)
    {
        long generation, due;
        lock (_gate)
        {
            if (!_enabled || _disposed || _steps is null) return;
            _steppedMs += ms;
            // The small allowance keeps 60 frames of 1/60 s from falling a rounding error short of a second.
            due = (long)Math.Floor(_steppedMs / _intervalMs + 1e-6) - _ticks;
            generation = _generation;
        }
        if (due <= 0) return;
        // On a pool thread, as a wall-clock tick would be; the frame waits so the ticks land on this frame.
        using var done = new ManualResetEventSlim();
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try { RaiseStepped(generation, due); }
            finally { done.Set(); }
        }, null);
        done.Wait();
    }

    void RaiseStepped(long generation, long due)
    {
        for (long k = 0; k < due; k++)
        {
            lock (_gate)
            {
                // A handler that stops or restarts the timer ends this batch.
                if (!_enabled || _disposed || generation != _generation) return;
            }
            try { Elapsed?.Invoke(this, EventArgs.Empty); }
            catch (Exception e)
            {
                if (_log is not null) _log.Exception(e, "System timer tick");
                else Trace.TraceError("System timer tick: " + e);
            }
            lock (_gate)
            {
                if (generation == _generation) _ticks++;
            }
        }
    }

    static long ToDue(double ms) => (long)Math.Round(ms);

    /// <summary>Stops the timer and releases it; it cannot be started again.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _enabled = false;
            _disposed = true;
            _generation++;
            _timer?.Dispose();
            _timer = null;
        }
        _steps?.Forget(this);
    }
}
