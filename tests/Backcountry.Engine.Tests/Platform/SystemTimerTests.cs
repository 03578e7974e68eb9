/*
 * Checks the two ways a SystemTimer can run. A wall-clock timer ticks by itself on worker threads,
 * so those tests wait on events with a long limit and count with Interlocked. A stepped timer
 * moves only when frames run or SystemTimers.Advance is called, so its ticks can be counted
 * exactly. Common to both are the handler event and the Start and Stop calls, with Dispose ending
 * the timer for good.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;

namespace Backcountry.Engine.Tests.Platform;

public class SystemTimerTests
{
    /// <summary>
    /// An upper limit for waits that normally end within milliseconds; only a failing test uses it
    /// up.
    /// </summary>
    static readonly TimeSpan Generous = TimeSpan.FromSeconds(20);

    [Fact]
    public void Elapsed_IsRaisedRepeatedly_OnAWorkerThread()
    {
        using var timer = new SystemTimer(5);
        using var third = new ManualResetEventSlim();
        int ticks = 0, mainThread = Environment.CurrentManagedThreadId;
        var threads = new System.Collections.Concurrent.ConcurrentBag<int>();
        timer.Elapsed += (_, _) =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            // Handlers may overlap on different threads, so the count is raised atomically, and
            // only the tick that makes it 3 sets the event.
            if (Interlocked.Increment(ref ticks) == 3) third.Set();
        };
        Assert.False(timer.Enabled);
        timer.Start();
        Assert.True(timer.Enabled);
        Assert.True(third.Wait(Generous), "three ticks never came");
        Assert.DoesNotContain(mainThread, threads);
    }

    [Fact]
    public void Stop_FromTheHandler_EndsTheTicks_AndStartBeginsThemAgain()
    {
        using var timer = new SystemTimer(2);
        using var stopped = new ManualResetEventSlim();
        using var restarted = new ManualResetEventSlim();
        int ticks = 0;
        timer.Elapsed += (_, _) =>
        {
            int n = Interlocked.Increment(ref ticks);
            // Stop comes before the event is set, so the test thread finds Enabled already false
            // when it wakes.
            if (n == 1) { timer.Stop(); stopped.Set(); }
            if (n == 2) restarted.Set();
        };
        timer.Start();
        Assert.True(stopped.Wait(Generous));
        Assert.False(timer.Enabled);
        // A stopped timer stays silent; the wait only gives a wrongly running one the chance to tick.
        Thread.Sleep(50);
        Assert.Equal(1, Volatile.Read(ref ticks));

        timer.Start();
        Assert.True(restarted.Wait(Generous));
    }

    [Fact]
    public void AThrowingHandler_IsLogged_AndTheTimerCarriesOn()
    {
        using var log = new Log { EchoToConsole = false };
        using var timer = new SystemTimer(2, log);
        using var second = new ManualResetEventSlim();
        int ticks = 0;
        timer.Elapsed += (_, _) =>
        {
            // Only the first tick throws; the second event can be set only if the timer outlived
            // that exception.
            if (Interlocked.Increment(ref ticks) == 1) throw new InvalidOperationException("tick trouble");
            second.Set();
        };
        timer.Start();
        Assert.True(second.Wait(Generous));
        Assert.True(log.Contains("tick trouble"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1000)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void Interval_RefusesValuesThatAreNotPositive(double ms) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new SystemTimer(ms));

    [Fact]
    public void Dispose_StopsTheTimer_AndStartAfterwardsThrows()
    {
        var timer = new SystemTimer(1000);
        timer.Start();
        timer.Dispose();
        Assert.False(timer.Enabled);
        // Stop is still allowed after Dispose and does nothing harmful, whereas Start must throw.
        timer.Stop();
        Assert.Throws<ObjectDisposedException>(timer.Start);
    }

    [Fact]
    public void ASteppedTimer_TicksOnTheFrameThatCompletesEachInterval_OnAWorkerThread()
    {
        // A headless runtime hands out stepped timers, as the assert on Stepped confirms.
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false, Headless = true });
        using var timer = rt.Timers.Create(1000);
        Assert.True(timer.Stepped);
        int ticks = 0, mainThread = Environment.CurrentManagedThreadId;
        var threads = new System.Collections.Concurrent.ConcurrentBag<int>();
        timer.Elapsed += (_, _) =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            Interlocked.Increment(ref ticks);
        };
        // These frames run before Start and must not count towards the first interval.
        rt.RunFrames(30);
        timer.Start();
        rt.RunFrames(59);
        // The count is read straight after RunFrames, so a frame has to wait for its handlers to
        // finish even though they run on another thread.
        Assert.Equal(0, ticks);
        rt.RunFrames(1);
        Assert.Equal(1, ticks);
        // At 60 frames to the second, 240 frames complete four more intervals of 1000 ms, which
        // takes the count from 1 to 5.
        rt.RunFrames(60 * 4);
        Assert.Equal(5, ticks);
        Assert.DoesNotContain(mainThread, threads);
    }

    [Fact]
    public void ASteppedTimer_StoppedMidInterval_DropsThePartSecond_AndStandsStillWhileStopped()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false, Headless = true });
        using var timer = rt.Timers.Create(1000);
        int ticks = 0;
        timer.Elapsed += (_, _) => Interlocked.Increment(ref ticks);
        timer.Start();
        // One tick falls at frame 60, and the other 30 frames leave half an interval pending when
        // the timer stops.
        rt.RunFrames(90); // 1.5 s
        timer.Stop();
        rt.RunFrames(600);
        Assert.Equal(1, ticks);
        timer.Start();
        // Had the half interval been kept, the tick would come after 30 frames; a full 60 are
        // needed, so Start begins from zero.
        rt.RunFrames(59);
        Assert.Equal(1, ticks);
        rt.RunFrames(1);
        Assert.Equal(2, ticks);
    }

    [Fact]
    public void ALongFrame_RaisesEveryTickItCovers_AndADisposedTimerIsNoLongerStepped()
    {
        var steps = new SystemTimers(stepped: true);
        var timer = steps.Create(100);
        int ticks = 0;
        timer.Elapsed += (_, _) => Interlocked.Increment(ref ticks);
        timer.Start();
        // 0.35 s holds three whole intervals of 100 ms, so one call raises three ticks.
        steps.Advance(0.35f);
        Assert.Equal(3, ticks);
        timer.Dispose();
        // A timer still being stepped would add about ten ticks here.
        steps.Advance(1f);
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void AWindowedRun_MakesWallClockTimers() =>
        Assert.False(new SystemTimers(stepped: false).Create(1000).Stepped);
}
