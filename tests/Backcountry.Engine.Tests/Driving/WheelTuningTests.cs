/*
 * Puts two cars in one runtime, changes the wheels of one through Pair.Tune, and compares it with
 * the other car or with its own earlier state. The ride cases hold the change in body height
 * against the spring formula. The dynamic cases give both cars the same push and take the ratio of
 * their figures. The last test shows that a new tuning gets a sleeping car moving.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Tests.Physics;
using Backcountry.Engine.Vehicles;
using Xunit.Abstractions;

namespace Backcountry.Engine.Tests.Driving;

/// <summary>
/// Writing a wheel's tuning changes how the wheel behaves. Each case tunes one of two identical cars standing side by
/// side and compares it with the untouched one under the same conditions.
/// </summary>
public class WheelTuningTests(ITestOutputHelper output)
{
    /// <summary>
    /// Owns the runtime both cars live in. They stand 12 m apart on the same ground and have
    /// settled by the time the constructor returns, so a test can measure at once.
    /// </summary>
    sealed class Pair : IDisposable
    {
        public readonly Runtime Rt = PhysicsFixtures.NewRuntime();
        public VehicleController Baseline = null!, Tuned = null!;

        public Pair()
        {
            PhysicsFixtures.Load(Rt, s =>
            {
                PhysicsFixtures.Ground(s);
                Baseline = Car(s, "Baseline", new Vector3(-6, 0.2f, 0));
                Tuned = Car(s, "Tuned", new Vector3(6, 0.2f, 0));
            });
            Rt.RunSeconds(2.5f); // settled
        }

        static VehicleController Car(Scene s, string name, Vector3 at)
        {
            var car = new VehicleLayout().Build(s, name);
            car.Transform.Position = at;
            car.UsePlayerInput = false;
            // Gives each wheel an object to draw it with, so that the ride test can check that it
            // follows the hub.
            foreach (var w in car.Wheels) w.Collider.Visual = s.Create(w.Collider.Name + "_Mesh", car.Transform);
            return car;
        }

        /// <summary>
        /// Writes a whole new tuning to each wheel, made from the wheel's present one, so the
        /// values that the change does not name are kept.
        /// </summary>
        public void Tune(Func<WheelTuning, WheelTuning> change)
        {
            foreach (var w in Tuned.Wheels) w.Collider.Tuning = change(w.Collider.Tuning);
        }

        public void Dispose() => Rt.Dispose();
    }

    /// <summary>
    /// Compression is the spring's free length less its present length, averaged over the wheels so
    /// that uneven load between the axles evens out.
    /// </summary>
    static float MeanCompression(VehicleController car) =>
        car.Wheels.Average(w => w.Collider.Tuning.SpringLength - w.Collider.CurrentSpringLength);

    /// <summary>
    /// These strings also select the switch arm and are compared again in the asserts, so a renamed
    /// case must be renamed there too.
    /// </summary>
    public static TheoryData<string> RideCases() => new() { "radius +0.1 m", "spring force doubled", "travel +0.1 m", "rim offset 0.15 m" };

    [Theory]
    [MemberData(nameof(RideCases))]
    public void WritingTheTuning_MovesTheRideHeightAsTheSuspensionPredicts(string change)
    {
        using var pair = new Pair();
        var car = pair.Tuned;
        float y0 = car.Transform.Position.Y;
        float c0 = MeanCompression(car);
        // Hub positions are kept in the car's own space, so the body rising or shifting does not
        // pass for a wheel moving outwards.
        var hubs0 = car.Wheels.Select(w => car.Transform.InverseTransformPoint(w.Collider.WorldPosition)).ToArray();
        // The spring carries the same load after the change: compression = load / stiffness = load · travel / force.
        (Func<WheelTuning, WheelTuning> tune, float rise) = change switch
        {
            "radius +0.1 m" => ((Func<WheelTuning, WheelTuning>)(t => t with { Radius = t.Radius + 0.1f }), 0.1f),
            "spring force doubled" => (t => t with { SpringMaxForce = t.SpringMaxForce * 2 }, c0 / 2),
            "travel +0.1 m" => (t => t with { SpringLength = t.SpringLength + 0.1f }, 0.1f - c0 * 0.1f / 0.3f),
            "rim offset 0.15 m" => (t => t with { RimOffset = 0.15f }, 0f),
            _ => throw new ArgumentException(change),
        };
        // For the longer travel the spring gets softer: from 0.3 m to 0.4 m the compression grows
        // by a third. With c0 = 0.09 m it becomes 0.12 m, so the body rises 0.1 − 0.03 = 0.07 m.
        // The 0.3 in the formula has to match the layout's spring length.
        pair.Tune(tune);
        pair.Rt.RunSeconds(3);

        float measured = car.Transform.Position.Y - y0;
        output.WriteLine($"{change}: body rose {measured * 1000:F1} mm (expected {rise * 1000:F1}), compression {c0 * 1000:F1} → {MeanCompression(car) * 1000:F1} mm");
        Assert.Equal(rise, measured, 0.01f);
        Assert.Equal(y0, pair.Baseline.Transform.Position.Y, 3); // the other car's wheels keep their own tuning
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.999f);
        for (int i = 0; i < car.Wheels.Count; i++)
        {
            var w = car.Wheels[i].Collider;
            Assert.True(w.IsGrounded && !w.IsBottomedOut);
            Assert.InRange(w.WorldPosition.Y - w.Tuning.Radius, -0.01f, 0.02f); // the tyre stands on the ground
            Assert.True(Vector3.Distance(w.WorldPosition, w.Visual!.Transform.Position) < 1e-4f, "the drawn wheel is not at the hub");
            var hub = car.Transform.InverseTransformPoint(w.WorldPosition);
            float outwards = change == "rim offset 0.15 m" ? 0.15f : 0f;
            // Left and right hubs move in opposite directions along X, so the sizes are compared
            // and not the signed values.
            Assert.Equal(MathF.Abs(hubs0[i].X) + outwards, MathF.Abs(hub.X), 0.005f);
            Assert.Equal(outwards, w.Tuning.RimOffset);
        }
        // Body height alone would not show the cause, so the compression itself must also have
        // halved.
        if (change == "spring force doubled") Assert.Equal(0.5f, MeanCompression(car) / c0, 0.05f);
    }

    public static TheoryData<string, float, float> DynamicCases() => new()
    {
        // The change, and the range of the tuned car's figure over the baseline's.
        { "damper a fifth: rebound above the rest height after a push down", 2f, float.PositiveInfinity },
        { "side grip halved: length of a sideways slide from 4 m/s", 1.6f, 2.6f },
        { "forward grip halved: braking distance from 15 m/s", 1.6f, 2.6f },
    };

    [Theory]
    [MemberData(nameof(DynamicCases))]
    public void WritingTheTuning_ChangesDampingAndGripByTheFactorWritten(string change, float low, float high)
    {
        using var pair = new Pair();
        var rt = pair.Rt;
        var cars = new[] { pair.Baseline, pair.Tuned };
        var figure = new float[2];
        // The text before the colon is the key the switches below go by; the rest only describes
        // the figure measured.
        string kind = change[..change.IndexOf(':')];
        pair.Tune(kind switch
        {
            "damper a fifth" => t => t with { Damper = t.Damper / 5 },
            "side grip halved" => t => t with { SidewaysFriction = new(t.SidewaysFriction.Grip / 2, t.SidewaysFriction.SlideGrip / 2) },
            "forward grip halved" => t => t with { ForwardFriction = new(t.ForwardFriction.Grip / 2, t.ForwardFriction.SlideGrip / 2) },
            _ => throw new ArgumentException(change),
        });
        // The new tuning gets a second to settle, so that the rest positions taken next already
        // include its effect.
        rt.RunSeconds(1);
        var rest = cars.Select(c => c.Transform.Position).ToArray();
        foreach (var car in cars)
        {
            car.Body!.Velocity = kind switch
            {
                "damper a fifth" => new Vector3(0, -1.5f, 0),
                "side grip halved" => new Vector3(4, 0, 0),
                _ => car.Transform.Forward * 15,
            };
            // While the car rolls forward a negative drive value brakes it.
            if (kind == "forward grip halved") car.SetControls(0, -1);
        }
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            rt.Frame(1f / 60f);
            for (int i = 0; i < 2; i++)
            {
                var moved = cars[i].Transform.Position - rest[i];
                switch (kind)
                {
                    // Keeps the highest point above rest. The push goes downwards, so this is the
                    // rebound, which grows as damping falls.
                    case "damper a fifth": figure[i] = MathF.Max(figure[i], moved.Y); break;
                    // Overwritten until the slide has all but stopped, so the last value kept is
                    // its length.
                    case "side grip halved": if (MathF.Abs(cars[i].Body!.Velocity.X) > 0.05f) figure[i] = moved.X; break;
                    // Recording ends at 1 m/s, before the same control could drive the car
                    // backwards and alter the distance.
                    default: if (cars[i].ForwardSpeed > 1) figure[i] = (moved with { Y = 0 }).Length(); break;
                }
            }
        }
        // Stopping distance goes as speed squared over twice the deceleration, so half the grip
        // should about double it. From 15 down to 1 m/s, 8 m/s² takes 14 m and 4 m/s² takes 28 m,
        // a ratio of 2, inside the range of 1.6 to 2.6.
        float ratio = figure[1] / figure[0];
        output.WriteLine($"{change}: baseline {figure[0]:F3}, tuned {figure[1]:F3}, ratio {ratio:F2}");
        Assert.InRange(ratio, low, high);
    }

    [Fact]
    public void WritingTheTuning_WakesAParkedCar()
    {
        using var pair = new Pair();
        var car = pair.Tuned;
        car.Enabled = false; // nothing but the tuning may wake it
        var jb = car.Body!.Body!.Jitter;
        // Puts the car to sleep at once instead of waiting for it to come to rest by itself.
        jb.World.ForceSleepIsland(jb.Island);
        pair.Rt.RunSeconds(0.5f);
        // Still asleep after half a second of simulation, so nothing else in the scene wakes it
        // before the tuning is written.
        Assert.True(car.Body.IsSleeping);
        float y0 = car.Transform.Position.Y;
        pair.Tune(t => t with { Radius = t.Radius + 0.1f });
        pair.Rt.RunSeconds(2);
        // A body left asleep would keep its old height, so the rise by the added radius shows that
        // it woke.
        Assert.Equal(y0 + 0.1f, car.Transform.Position.Y, 0.01f);
    }
}
