using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// A free orbit round a target: the rig's object sits <see cref="Distance"/> metres from a point over the target, at a
/// yaw and pitch of its own that the player turns (<see cref="Orbit"/>, <see cref="Zoom"/>), and looks at that point.
/// The angles are the world's, not the target's, so the view stays put while the vehicle turns under it. Enabled, it
/// starts from behind the target. It keeps above the ground and pulls in short of what stands between it and the target.
/// </summary>
public sealed class OrbitCameraRig : Behaviour
{
    /// <summary>Nearest and farthest orbit in metres, and the lowest and highest pitch in degrees.</summary>
    public float MinDistance = 3.5f, MaxDistance = 30f, MinPitchDegrees = -5f, MaxPitchDegrees = 80f;
    /// <summary>Point looked at, above the target's origin, metres.</summary>
    public float LookHeight = 1.2f;
    /// <summary>Radius in metres of the sphere kept clear round the camera.</summary>
    public float Radius = 0.35f;
    /// <summary>Layers the camera keeps out of (triggers never count).</summary>
    public int ObstacleLayers = PhysicsWorld.DefaultRaycastLayers & ~Layers.MaskOf(Layers.UI);

    Rigidbody? _targetBody;

    public Transform? Target { get; private set; }
    /// <summary>Degrees round the up axis (0 looks along the world's −Z) and up from the level.</summary>
    public float YawDegrees { get; private set; }
    public float PitchDegrees { get; private set; } = 18f;
    /// <summary>Metres from the point looked at.</summary>
    public float Distance { get; private set; } = 9f;

    public void SetTarget(Transform? target)
    {
        Target = target;
        _targetBody = target?.GameObject.GetComponentInParent<Rigidbody>();
        BehindTarget();
    }

    /// <summary>Turns the orbit by the given degrees (pitch held within its limits).</summary>
    public void Orbit(float yawDegrees, float pitchDegrees)
    {
        if (!float.IsFinite(yawDegrees) || !float.IsFinite(pitchDegrees)) return;
        YawDegrees = (YawDegrees + yawDegrees) % 360f;
        PitchDegrees = Math.Clamp(PitchDegrees + pitchDegrees, MinPitchDegrees, MaxPitchDegrees);
    }

    /// <summary>Moves in (negative) or out by <paramref name="metres"/>, within the distance limits.</summary>
    public void Zoom(float metres)
    {
        if (float.IsFinite(metres)) Distance = Math.Clamp(Distance + metres, MinDistance, MaxDistance);
    }

    protected internal override void OnEnable()
    {
        BehindTarget();
        Place();
    }

    protected internal override void LateUpdate() => Place();

    void BehindTarget()
    {
        if (Target is null) return;
        var f = Target.Forward;
        if (f.X * f.X + f.Z * f.Z > 1e-4f) YawDegrees = MathF.Atan2(-f.X, -f.Z) * MathEx.Rad2Deg;
    }

    void Place()
    {
        if (Target is null || Target.GameObject.IsDestroyed) return;
        var look = Target.Position + Vector3.UnitY * LookHeight;
        float yaw = YawDegrees * MathEx.Deg2Rad, pitch = PitchDegrees * MathEx.Deg2Rad;
        // From the point out to the camera: at yaw 0 the camera stands on the +Z side and looks along −Z.
        var back = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        var physics = Runtime.Physics;
        float free = physics.SphereCast(look, Radius, back, out var hit, Distance, ObstacleLayers, ignore: _targetBody)
            ? MathF.Max(0.5f, hit.Distance - 0.2f)
            : Distance;
        var position = look + back * free;
        // Never under the ground: a ray from above the camera finds the surface it stands over.
        var above = new Vector3(position.X, MathF.Max(position.Y, look.Y) + 2f, position.Z);
        if (physics.Raycast(above, -Vector3.UnitY, out var ground, above.Y - position.Y + 2f, ObstacleLayers & ~(1 << Layers.Foliage), ignore: _targetBody))
            position.Y = MathF.Max(position.Y, ground.Point.Y + Radius + 0.3f);
        Transform.Position = position;
        Transform.Rotation = MathEx.LookRotation(look - position, Vector3.UnitY);
    }
}
