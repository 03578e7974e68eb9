/*
 * Checks that the clock's time is its start plus an elapsed time read from a delegate, so a test
 * moves time by changing a captured variable or by returning a fixed span. Readings are held
 * within limits at both ends, and a start given in local time is converted to UTC.
 */
using Backcountry.Engine.Platform;

namespace Backcountry.Engine.Tests.Platform;

public class TamperResistantClockTests
{
    static readonly DateTime Start = new(2026, 12, 22, 10, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void UtcNow_AdvancesOnlyWithTheMonotonicSource()
    {
        // The lambda captures the variable itself, so assigning it later moves the clock without
        // building a new one.
        var elapsed = TimeSpan.Zero;
        var clock = new TamperResistantClock(Start, () => elapsed);
        Assert.Equal(Start, clock.UtcNow);

        elapsed = TimeSpan.FromMinutes(10);
        Assert.Equal(Start.AddMinutes(10), clock.UtcNow);
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
        Assert.Equal(clock.UtcNow, clock.Now.ToUniversalTime());
    }

    [Fact]
    public void UtcNow_NeverRunsBehindItsStart_WhenTheSourceMisbehaves()
    {
        var clock = new TamperResistantClock(Start, () => TimeSpan.FromSeconds(-5));
        Assert.Equal(Start, clock.UtcNow);
        // Start plus TimeSpan.MaxValue lies beyond what DateTime can hold; the reading must stop
        // at DateTime.MaxValue instead of throwing.
        var late = new TamperResistantClock(Start, () => TimeSpan.MaxValue);
        Assert.Equal(DateTime.MaxValue, late.UtcNow);
    }

    [Fact]
    public void Constructor_ReadsALocalStartAsTheSameInstant()
    {
        var local = Start.ToLocalTime();
        var clock = new TamperResistantClock(local, () => TimeSpan.Zero);
        Assert.Equal(Start, clock.UtcNow);
    }

    [Fact]
    public void DefaultClock_KeepsItsAnchor_AcrossReadings()
    {
        var clock = new TamperResistantClock();
        var a = clock.UtcNow;
        var b = clock.UtcNow;
        Assert.True(b >= a);
        Assert.True(a >= clock.StartedUtc);
    }
}
