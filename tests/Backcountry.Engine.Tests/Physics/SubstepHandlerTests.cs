/*
 * Checks how the physics world calls ISubstepHandler objects: in what order and how often, what
 * happens when the set changes during a substep, and how a registration follows its owner's state.
 * The tests register handlers with rt.Physics, mostly advance by single fixed steps through
 * OneFixedStep, and then read what the handlers recorded. A fixed step has two substeps of 0.01 s,
 * so an active handler gets two calls per step, and the expected logs and counts rest on that.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Physics;

namespace Backcountry.Engine.Tests.Physics;

/// <summary>A plain handler that writes its name to a shared log and runs an optional action inside the call.</summary>
sealed class LoggingHandler(string name, List<string> log) : ISubstepHandler
{
    public readonly List<float> Steps = new();
    public Action? During;
    public void OnSubstep(float dt)
    {
        // The name and length are recorded before During runs, so a call that throws there still
        // appears in the log.
        log.Add(name);
        Steps.Add(dt);
        During?.Invoke();
    }
    public override string ToString() => name;
}

/// <summary>A component handler that registers when created and, on purpose, never removes itself.</summary>
sealed class SubstepCounter : Behaviour, ISubstepHandler
{
    public int Calls;
    /// <summary>
    /// No owner is passed here: as the handler is itself a component, its own enabled state and
    /// object decide whether it is called.
    /// </summary>
    protected internal override void Awake() => Runtime.Physics.AddSubstepHandler(this);
    public void OnSubstep(float dt) => Calls++;
}

public class SubstepHandlerTests
{
    static Runtime Empty()
    {
        var rt = PhysicsFixtures.NewRuntime();
        PhysicsFixtures.Load(rt, _ => { });
        return rt;
    }

    /// <summary>Runs frames until exactly one more fixed step has been taken.</summary>
    static void OneFixedStep(Runtime rt)
    {
        // A frame of 1/60 s is shorter than the 0.02 s fixed step, so one step may need two
        // frames, but one frame cannot take two steps. The check after the loop guards this,
        // because the callers count calls per step.
        long start = rt.Physics.StepCount;
        while (rt.Physics.StepCount == start) rt.Frame(1f / 60f);
        Assert.Equal(start + 1, rt.Physics.StepCount);
    }

    [Fact]
    public void Handlers_RunEverySubstepInRegistrationOrder_WithTheSubstepLength()
    {
        using var rt = Empty();
        var log = new List<string>();
        // Registering b before a tells registration order apart from an order sorted by name.
        var b = new LoggingHandler("b", log);
        var a = new LoggingHandler("a", log);
        var c = new LoggingHandler("c", log);
        Assert.True(rt.Physics.AddSubstepHandler(b));
        Assert.True(rt.Physics.AddSubstepHandler(a));
        Assert.True(rt.Physics.AddSubstepHandler(c));
        Assert.False(rt.Physics.AddSubstepHandler(a)); // not twice
        OneFixedStep(rt);
        Assert.Equal(["b", "a", "c", "b", "a", "c"], log);
        Assert.Equal(PhysicsWorld.SubstepsPerStep, a.Steps.Count);
        Assert.All(a.Steps, dt => Assert.Equal(0.01f, dt, 6));
        Assert.Equal(3, rt.Physics.SubstepHandlerCount);
    }

    /// <summary>
    /// A removal takes effect at once, even for a handler whose turn is still to come, while an
    /// addition waits for the next substep. Removing c and adding it back therefore costs it the
    /// first substep: a, b, then a, b, c. The text of each row selects the case in the test's
    /// switch, so the two must match exactly.
    /// </summary>
    public static TheoryData<string, string[], int> ChangesDuringASubstep() => new()
    {
        // What the handler "a" does during its first call, the calls over one fixed step of two substeps, and the
        // handlers registered afterwards.
        { "removes b (after it)", ["a", "c", "a", "c"], 2 },
        { "removes itself", ["a", "b", "c", "b", "c"], 2 },
        { "removes c and adds it back", ["a", "b", "a", "b", "c"], 3 },
        { "adds d", ["a", "b", "c", "a", "b", "c", "d"], 4 },
    };

    [Theory]
    [MemberData(nameof(ChangesDuringASubstep))]
    public void RegisteringOrRemovingInsideAHandler_TakesEffectAsDocumented(string change, string[] expected, int registered)
    {
        using var rt = Empty();
        var log = new List<string>();
        var a = new LoggingHandler("a", log);
        var b = new LoggingHandler("b", log);
        var c = new LoggingHandler("c", log);
        var d = new LoggingHandler("d", log);
        foreach (var h in new[] { a, b, c }) rt.Physics.AddSubstepHandler(h);
        // The change is made only once. Without the flag, a would take c out and add it back again
        // in the second substep, and c would not run at all during the step.
        bool done = false;
        a.During = () =>
        {
            if (done) return;
            done = true;
            switch (change)
            {
                case "removes b (after it)": Assert.True(rt.Physics.RemoveSubstepHandler(b)); break;
                case "removes itself": Assert.True(rt.Physics.RemoveSubstepHandler(a)); break;
                case "removes c and adds it back":
                    rt.Physics.RemoveSubstepHandler(c);
                    Assert.True(rt.Physics.AddSubstepHandler(c));
                    break;
                case "adds d": rt.Physics.AddSubstepHandler(d); break;
            }
        };
        OneFixedStep(rt);
        Assert.Equal(expected, log);
        Assert.Equal(registered, rt.Physics.SubstepHandlerCount);
    }

    [Fact]
    public void ComponentHandler_IsSkippedWhileDisabledOrInactive_AndDroppedWhenDestroyed()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        SubstepCounter counter = null!;
        var log = new List<string>();
        var owned = new LoggingHandler("owned", log);
        GameObject owner = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            counter = s.Create("Counter").AddComponent<SubstepCounter>();
            owner = s.Create("Owner");
        });
        var ownerComponent = owner.AddComponent<SubstepCounter>(); // registers itself too
        // A plain handler has no enabled state of its own. Giving it ownerComponent as owner ties
        // both its calls and its registration to that component and its object.
        rt.Physics.AddSubstepHandler(owned, ownerComponent);

        OneFixedStep(rt);
        Assert.Equal(2, counter.Calls);
        Assert.Equal(2, log.Count);

        counter.Enabled = false;
        owner.SetActive(false);
        OneFixedStep(rt);
        Assert.Equal(2, counter.Calls);
        Assert.Equal(2, log.Count);
        Assert.True(rt.Physics.HasSubstepHandler(counter)); // only disabled: still registered

        counter.Enabled = true;
        owner.SetActive(true);
        OneFixedStep(rt);
        Assert.Equal(4, counter.Calls);
        Assert.Equal(4, log.Count);

        rt.Destroy(counter.GameObject);
        rt.Destroy(owner);
        rt.Frame(0); // destroys run at the end of the frame
        OneFixedStep(rt);
        Assert.Equal(4, counter.Calls);
        Assert.Equal(4, log.Count);
        // Nothing called RemoveSubstepHandler, yet three registrations are gone: counter,
        // ownerComponent and owned.
        Assert.Equal(0, rt.Physics.SubstepHandlerCount);
    }

    [Fact]
    public void ImpulseAppliedInAHandler_ActsInTheSameSubstep_SoAWeightCarriedThereDoesNotSink()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        Rigidbody carried = null!, free = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            carried = PhysicsFixtures.Box(s, "Carried", new Vector3(0, 10, 0), Vector3.One, 50).rb;
            free = PhysicsFixtures.Box(s, "Free", new Vector3(5, 10, 0), Vector3.One, 50).rb;
        });
        OneFixedStep(rt); // a body made this frame wakes up in its first step
        // Both bodies were made at the same height and have been through the same step, so y0 also
        // serves as the start of the free one.
        float y0 = carried.Transform.Position.Y;
        long steps0 = rt.Physics.StepCount;
        var lift = new Lift(carried);
        rt.Physics.AddSubstepHandler(lift);
        rt.RunSeconds(1);
        // Lifting with m·g·dt every substep cancels gravity; lifting once per step or a step late would not.
        Assert.Equal(y0, carried.Transform.Position.Y, 3);
        Assert.Equal(0, carried.Velocity.Y, 3);
        Assert.True(free.Transform.Position.Y < y0 - 4);
        Assert.Equal(2 * (rt.Physics.StepCount - steps0), lift.Calls);
    }

    [Fact]
    public void ThrowingHandler_IsReported_AndTheOthersStillRun()
    {
        using var rt = Empty();
        var log = new List<string>();
        var bad = new LoggingHandler("bad", log) { During = () => throw new InvalidOperationException("boom") };
        var good = new LoggingHandler("good", log);
        rt.Physics.AddSubstepHandler(bad);
        rt.Physics.AddSubstepHandler(good);
        int before = rt.ExceptionCount;
        OneFixedStep(rt);
        Assert.Equal(["bad", "good", "bad", "good"], log);
        // There is one exception for each of the two substeps, as the throwing handler stays
        // registered and is called again.
        Assert.Equal(before + 2, rt.ExceptionCount);
    }

    sealed class Lift(Rigidbody body) : ISubstepHandler
    {
        public int Calls;
        public void OnSubstep(float dt)
        {
            Calls++;
            // The minus sign turns gravity's direction upward. An impulse of m·g·dt changes the
            // velocity by g·dt whatever the mass, which is just what gravity takes away in that
            // substep. Applied at the centre of mass, it adds no spin.
            body.AddForceAtPosition(-body.Runtime.Physics.Gravity * body.Mass * dt, body.WorldCenterOfMass, ForceMode.Impulse);
        }
    }
}
