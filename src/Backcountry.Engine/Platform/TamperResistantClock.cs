using System.Diagnostics;

namespace Backcountry.Engine.Platform;

/// <summary>
/// The current date and time, independent of changes to the device clock while the game runs: the wall time is
/// read once, when the clock is made (at start-up), and from then on only a monotonic stopwatch advances it.
/// Setting the device clock forward or back therefore moves nothing here until the next start.
/// </summary>
/// <remarks>Thread-safe. Timed unlocks store <see cref="UtcNow"/> (or <see cref="Now"/>) and compare against it.</remarks>
public sealed class TamperResistantClock
{
    readonly DateTime _startUtc;
    readonly Func<TimeSpan> _elapsed;

    /// <summary>A clock anchored at the device's wall time now, advanced by a stopwatch.</summary>
    public TamperResistantClock() : this(DateTime.UtcNow, StartStopwatch()) { }

    /// <summary>
    /// A clock anchored at <paramref name="startUtc"/> and advanced by <paramref name="elapsedSinceStart"/>, a
    /// monotonic source that reads zero at the anchor (tests pass a fake one).
    /// </summary>
    public TamperResistantClock(DateTime startUtc, Func<TimeSpan> elapsedSinceStart)
    {
        ArgumentNullException.ThrowIfNull(elapsedSinceStart);
        _startUtc = startUtc.Kind switch
        {
            DateTimeKind.Utc => startUtc,
            DateTimeKind.Local => startUtc.ToUniversalTime(),
            _ => DateTime.SpecifyKind(startUtc, DateTimeKind.Utc),
        };
        _elapsed = elapsedSinceStart;
    }

    /// <summary>The wall time the clock was anchored at (UTC).</summary>
    public DateTime StartedUtc => _startUtc;

    /// <summary>The current time in UTC.</summary>
    public DateTime UtcNow
    {
        get
        {
            var elapsed = _elapsed();
            if (elapsed < TimeSpan.Zero) elapsed = TimeSpan.Zero;
            return elapsed >= DateTime.MaxValue - _startUtc ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc) : _startUtc + elapsed;
        }
    }

    /// <summary>The current local time (the time zone's offset as the system reports it now).</summary>
    public DateTime Now => UtcNow.ToLocalTime();

    static Func<TimeSpan> StartStopwatch()
    {
        long start = Stopwatch.GetTimestamp();
        return () => Stopwatch.GetElapsedTime(start);
    }
}
