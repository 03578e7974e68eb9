/*
 * Checks what runs on scaled game time and what runs on real time: fixed steps, routines and
 * delayed invokes. Small components count calls or list events while the tests change the time
 * scale and advance the runtime by frames or seconds. Waits are checked just before and just after
 * they come due, with a margin for time that arrives in whole frames. The last two tests also
 * check that pending work goes away with its object.
 */
using System.Collections;
using Backcountry.Engine.Core;

namespace Backcountry.Engine.Tests.Core;

public class TimeAndRoutineTests
{
    sealed class FixedCounter : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Theory]
    [InlineData(1f, 1f, 50)]      // 0.02 s steps: 50 per second of real time
    [InlineData(0.2f, 1f, 10)]    // one step per 0.1 s of real time
    [InlineData(0f, 1f, 0)]       // time stopped
    public void FixedSteps_FollowScaledTime(float scale, float seconds, int expectedSteps)
    {
        using var rt = Fixtures.NewRuntime();
        FixedCounter counter = null!;
        Fixtures.Load(rt, "S", s => counter = s.Create("C").AddComponent<FixedCounter>());
        rt.Time.TimeScale = scale;
        counter.Steps = 0;
        rt.RunSeconds(seconds);
        // One step fewer is accepted, since the last step may not quite have come due, so 1 s
        // gives 49 or 50. At scale 0 the range is -1 to 0, which a count can only meet with 0.
        Assert.InRange(counter.Steps, expectedSteps - 1, expectedSteps);
    }

    sealed class Waiter : Behaviour
    {
        public readonly List<string> Events = new();
        public bool Flag;
        /// <summary>
        /// Each event is noted right after a different kind of yield, so the last entry tells which
        /// wait the routine is standing at.
        /// </summary>
        public IEnumerator Body()
        {
            Events.Add("begin");
            yield return null;
            Events.Add("next frame");
            yield return Wait.Seconds(1f);
            Events.Add("game second");
            yield return Wait.RealSeconds(1f);
            Events.Add("real second");
            yield return Wait.Until(() => Flag);
            Events.Add("flag");
            // Yielding another enumerator runs it to its end before this body goes on, so "nested"
            // comes before "end".
            yield return Nested();
            Events.Add("end");
        }
        IEnumerator Nested() { Events.Add("nested"); yield return null; }
    }

    [Fact]
    public void Routine_ResumesOnEachYieldKind()
    {
        using var rt = Fixtures.NewRuntime();
        Waiter w = null!;
        Fixtures.Load(rt, "S", s => w = s.Create("W").AddComponent<Waiter>());
        w.StartRoutine(w.Body());
        Assert.Equal(new[] { "begin" }, w.Events);
        rt.Frame(1f / 60f);
        Assert.Equal("next frame", w.Events[^1]);

        rt.Time.TimeScale = 0;            // game time stands still: the game-second wait holds
        rt.RunSeconds(2f);
        Assert.Equal("next frame", w.Events[^1]);
        rt.Time.TimeScale = 1;
        // Slightly over the one second waited for. The 2 s spent at scale 0 counted for nothing,
        // so the wait still needs its full length here.
        rt.RunSeconds(1.05f);
        Assert.Equal("game second", w.Events[^1]);

        rt.Time.TimeScale = 0;            // a real-time wait runs at time scale 0
        rt.RunSeconds(1.05f);
        Assert.Equal("real second", w.Events[^1]);
        rt.Time.TimeScale = 1;

        // Flag is still false, so however many frames pass, the routine stays at the condition.
        rt.RunFrames(5);
        Assert.Equal("real second", w.Events[^1]);
        w.Flag = true;
        rt.RunFrames(3);
        Assert.Equal(new[] { "begin", "next frame", "game second", "real second", "flag", "nested", "end" }, w.Events);
    }

    [Fact]
    public void Routine_StopsWhenItsObjectIsDeactivatedOrDestroyed()
    {
        using var rt = Fixtures.NewRuntime();
        Waiter a = null!, b = null!;
        Fixtures.Load(rt, "S", s => { a = s.Create("A").AddComponent<Waiter>(); b = s.Create("B").AddComponent<Waiter>(); });
        a.StartRoutine(a.Body());
        b.StartRoutine(b.Body());
        // Deactivated before any frame ran, so this routine never gets past its first yield, and
        // activating the object again does not revive it.
        a.GameObject.SetActive(false);
        rt.Destroy(b.GameObject);
        rt.RunFrames(3);
        a.GameObject.SetActive(true);
        rt.RunFrames(3);
        Assert.Equal(new[] { "begin" }, a.Events);
        Assert.Equal(new[] { "begin", "next frame" }, b.Events); // the destroy lands at the end of that frame
        Assert.Equal(0, rt.Routines.Count);
    }

    sealed class Invoker : Behaviour
    {
        public int Once, Repeats;
        public void One() => Once++;
        public void Tick() => Repeats++;
    }

    [Fact]
    public void Invokes_RunOnGameTime_SurviveDisabledComponent_AndDieWithObject()
    {
        using var rt = Fixtures.NewRuntime();
        Invoker inv = null!;
        Fixtures.Load(rt, "S", s => inv = s.Create("I").AddComponent<Invoker>());
        // Due at 0.5 s of game time, so it is still pending at 0.45 s and done at 0.55 s. The
        // repeating call below is due at 0.1, 0.35 and then 0.6 s.
        inv.Invoke(inv.One, 0.5f);
        inv.InvokeRepeating(inv.Tick, 0.1f, 0.25f);
        inv.Enabled = false;

        rt.RunSeconds(0.45f);
        Assert.Equal(0, inv.Once);
        rt.RunSeconds(0.1f);
        Assert.Equal(1, inv.Once);
        Assert.Equal(2, inv.Repeats); // at 0.1 and 0.35

        rt.Time.TimeScale = 0;
        rt.RunSeconds(1f);
        Assert.Equal(2, inv.Repeats);
        rt.Time.TimeScale = 1;

        Assert.True(inv.IsInvoking(inv.Tick));
        inv.CancelInvoke(inv.Tick);
        rt.RunSeconds(1f);
        // The expression turns both 2 and 3 into 3, so either count passes. Had the repeats gone
        // on, the ticks at 0.6, 0.85, 1.1 and 1.35 s would have made it 6.
        Assert.Equal(3, inv.Repeats is 2 or 3 ? 3 : inv.Repeats); // at most the one due in the cancel frame
        Assert.False(inv.IsInvoking());

        inv.InvokeRepeating(inv.Tick, 0.1f, 0.1f);
        int before = inv.Repeats;
        // The destroy takes effect before the first repeat at 0.1 s, so the count must not move
        // and no pending invoke may remain.
        rt.Destroy(inv.GameObject);
        rt.RunSeconds(1f);
        Assert.Equal(before, inv.Repeats);
        Assert.Equal(0, rt.Invokes.Count);
    }
}
