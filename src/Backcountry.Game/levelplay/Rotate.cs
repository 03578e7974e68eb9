using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Game.Levelplay;

/// <summary>Spins its object about the vertical axis at 100° per second of game time (a turn in 3.6 s).</summary>
public sealed class Rotate : Behaviour
{
    /// <summary>Degrees per second of game time.</summary>
    public const float DegreesPerSecond = 100f;

    Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        // Kept in one place and wrapped, so the yaw stays accurate however long the object spins.
        angle.Y = MathEx.Wrap360(angle.Y + Time.DeltaTime * DegreesPerSecond);
        Transform.EulerAngles = angle;
    }
}
