#pragma warning disable CS8981 // the follow camera keeps its lower-case name, which the scenes use
using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// A smoothed follow camera: every physics step its object closes the fraction step × <see cref="speed"/> of the way
/// to <see cref="target"/>'s position. It never turns; put the lens on a child to view the target from an offset.
/// </summary>
public sealed class myFollowCam : Behaviour
{
    /// <summary>What the camera follows.</summary>
    public Transform? target;
    /// <summary>Follow rate per second.</summary>
    public float speed = 4f;

    protected override void FixedUpdate()
    {
        if (target is null || target.GameObject.IsDestroyed) return;
        Transform.Position = Vector3.Lerp(Transform.Position, target.Position, MathEx.Clamp01(Time.DeltaTime * speed));
    }
}
