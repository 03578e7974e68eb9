using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Tests.Physics;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Engine.Tests.Driving;

/// <summary>The free orbit camera and the far chase's reach.</summary>
public class OrbitCameraTests
{
    /// <summary>A target on flat ground at the origin facing <paramref name="yawDegrees"/>, with an orbit rig on it, one frame run.</summary>
    static (Hosting.Runtime rt, OrbitCameraRig rig, Transform target) Open(float yawDegrees)
    {
        var rt = PhysicsFixtures.NewRuntime();
        OrbitCameraRig rig = null!;
        Transform target = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            var ground = s.Create("Ground");
            ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            target = s.Create("Target").Transform;
            target.EulerAngles = new Vector3(0, yawDegrees, 0);
            rig = s.Create("Orbit").AddComponent<OrbitCameraRig>();
            rig.SetTarget(target);
        });
        rt.Frame(1f / 60f);
        return (rt, rig, target);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void Orbit_StartsBehindTheTarget_LookingAtIt(float yaw)
    {
        var (rt, rig, target) = Open(yaw);
        using var _ = rt;
        var toCamera = rig.Transform.Position - target.Position;
        var level = Vector3.Normalize(new Vector3(toCamera.X, 0, toCamera.Z));
        var forward = Vector3.Normalize(new Vector3(target.Forward.X, 0, target.Forward.Z));
        Assert.True(Vector3.Dot(level, forward) < -0.99f, $"camera at {toCamera}, target facing {forward}");
        Assert.Equal(rig.Distance, Vector3.Distance(rig.Transform.Position, target.Position + Vector3.UnitY * rig.LookHeight), 1);
        var look = Vector3.Normalize(target.Position + Vector3.UnitY * rig.LookHeight - rig.Transform.Position);
        Assert.True(Vector3.Dot(rig.Transform.Forward, look) > 0.999f);
    }

    [Fact]
    public void Orbit_TurnsByWhatItIsGiven_HoldsPitchAndDistanceWithinLimits_AndNeverGoesUnderTheGround()
    {
        var (rt, rig, target) = Open(0);
        using var _ = rt;
        rig.Orbit(90, 0);
        rt.Frame(1f / 60f);
        // Yaw 90 from behind a target facing −Z puts the camera on its +X side.
        Assert.True(rig.Transform.Position.X > 5 && MathF.Abs(rig.Transform.Position.Z) < 1, $"at {rig.Transform.Position}");

        rig.Orbit(0, 500);
        Assert.Equal(rig.MaxPitchDegrees, rig.PitchDegrees);
        rig.Orbit(0, -500);
        Assert.Equal(rig.MinPitchDegrees, rig.PitchDegrees);
        rt.Frame(1f / 60f);
        // Below the level the ground stops it: it stays over the surface by more than its radius.
        Assert.True(rig.Transform.Position.Y > rig.Radius, $"at {rig.Transform.Position}");

        rig.Zoom(1000);
        Assert.Equal(rig.MaxDistance, rig.Distance);
        rig.Zoom(-1000);
        Assert.Equal(rig.MinDistance, rig.Distance);
        rig.Orbit(float.NaN, 0);
        rig.Zoom(float.PositiveInfinity);
        Assert.True(float.IsFinite(rig.YawDegrees) && rig.Distance == rig.MinDistance);
    }
}
