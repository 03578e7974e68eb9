/*
 * Builds each checkpoint course in its own runtime and lets the autopilot steer the car from gate
 * to gate, stepping one frame and testing the lakes on each turn of the loop. One clock runs
 * across the gates, so time lost on one leg is missing from the later ones. The countdown is
 * asserted after the loop, once the split times have been written out, so a slow course still
 * reports where its time went.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Dev;
using Backcountry.Game.Content.Levels;
using Xunit.Abstractions;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>
/// The jeep, driven by the engine's autopilot gate by gate as the scenario command <c>drive-to</c> drives it,
/// finishes every checkpoint course inside its countdown, without a lake in between. The times it takes are the
/// yardstick of the countdowns (about 1.35 × the autopilot's time + 10 s).
/// </summary>
public class CourseDriveTests(ITestOutputHelper output)
{
    /// <summary>
    /// The same Dt goes to the autopilot and to the frame, so steering and simulation advance by
    /// equal steps. Arrival is a 3D distance in metres from the car's origin to the gate's
    /// position.
    /// </summary>
    const float Dt = 1f / 60f, Arrival = 4f;

    public static TheoryData<int> Courses() => LevelTables.Checkpoint();

    [Theory]
    [MemberData(nameof(Courses))]
    public void Autopilot_DrivesTheCourseGateByGate_InsideItsCountdown(int n)
    {
        using var rt = GameRuntime.Create(new RuntimeOptions { EchoLog = false });
        BuiltLevel level = null!;
        VehicleController car = null!;
        // The level and the car are assigned inside the scene's build callback, so both stay null
        // until the scene has been loaded and built.
        rt.Scenes.Register("Drive", s => (level, car) = CourseViewerScene.Build(s, parking: false, n, snow: false));
        rt.Scenes.Load("Drive");
        rt.Frame(0);
        rt.RunSeconds(0.5f);
        var autopilot = new AutopilotDriver();
        // The 30 s beyond the countdown let a slow run finish and show its real time, while a
        // stuck car still ends the loop: a 60 s countdown stops at 90 s.
        float t = 0, countdown = level.Countdown, limit = countdown + 30;
        var splits = new List<string>();
        foreach (var gate in level.Checkpoints)
        {
            var target = gate.Transform.Position;
            while (Vector3.Distance(car.Transform.Position, target) > Arrival && t < limit)
            {
                autopilot.Drive(rt.Input, car.Transform, car.Body, target, Dt);
                rt.Frame(Dt);
                t += Dt;
                var p = car.Transform.Position;
                // A lake counts as entered within 2 m of its edge and less than 0.3 m above its
                // surface. With the surface at 10, a car at 10.2 fails there and one at 10.5
                // passes.
                foreach (var lake in MenuWorldLayout.Lakes)
                    Assert.False(Vector2.Distance(new(p.X, p.Z), lake.Center) < lake.Radius + 2 && p.Y < lake.Level + 0.3f,
                        $"course {n}: the jeep drove into {lake.Name} on the way to {gate.Name} at {t:F1} s");
            }
            splits.Add($"{gate.Name} {t:F1}");
            // Gates after the limit get no split, so the last entry names the gate being driven to
            // when time ran out.
            if (t >= limit) break;
        }
        autopilot.Release(rt.Input);
        float length = CheckpointCourses.RouteLength(CheckpointCourses.Table[n].Route);
        output.WriteLine($"course {n} '{CheckpointCourses.Table[n].Name}': {length:F0} m, autopilot {t:F1} s, countdown {countdown:F0} s " +
                         $"(1.35 × t + 10 = {t * 1.35f + 10:F0}); {string.Join(", ", splits)}");
        Assert.True(t < countdown, $"course {n}: the autopilot needed {t:F1} s of a {countdown:F0} s countdown ({string.Join(", ", splits)})");
        Assert.Equal(0, rt.ExceptionCount);
    }
}
