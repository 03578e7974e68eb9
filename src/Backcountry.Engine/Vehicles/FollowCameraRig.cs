using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// A smooth chase of a target transform (the garage flow's "CamKit"): the rig's object glides to a point behind
/// and above the target and looks at it. The target can be changed at run time; with none the rig stays put.
/// Put the camera on this object or a child. Runs after every update, so it sees the frame's final poses.
/// </summary>
public sealed class FollowCameraRig : Behaviour
{
    bool _snap = true;
    Vector3 _velocityHeading = -Vector3.UnitZ;

    public Transform? Target { get; private set; }
    /// <summary>Metres behind and above the target.</summary>
    public float Distance { get; set; } = 7f;
    public float Height { get; set; } = 2.8f;
    /// <summary>How fast the rig closes on its place and turns, per second.</summary>
    public float PositionDamping { get; set; } = 6f;
    public float RotationDamping { get; set; } = 8f;
    /// <summary>Point looked at, above the target's origin, metres.</summary>
    public float LookHeight { get; set; } = 1.2f;

    /// <summary>Follows a new target; the rig jumps straight to it.</summary>
    public void SetTarget(Transform? target)
    {
        Target = target;
        _snap = true;
    }

    protected internal override void LateUpdate()
    {
        if (Target is null || Target.GameObject.IsDestroyed) return;
        float dt = Time.DeltaTime;
        var heading = Target.Forward;
        heading.Y = 0;
        if (heading.LengthSquared() > 1e-4f) _velocityHeading = Vector3.Normalize(heading);
        var desired = Target.Position - _velocityHeading * Distance + Vector3.UnitY * Height;
        var look = Target.Position + Vector3.UnitY * LookHeight;
        if (_snap || dt <= 0)
        {
            if (_snap) Transform.Position = desired;
            _snap = false;
        }
        else Transform.Position = Vector3.Lerp(Transform.Position, desired, MathEx.Damp(PositionDamping, dt));
        var wanted = MathEx.LookRotation(look - Transform.Position, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wanted, dt <= 0 ? 1 : MathEx.Damp(RotationDamping, dt));
    }
}
