using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// What the drivetrain rigs (<see cref="SuspensionSystem"/>, <see cref="Differential"/>, <see cref="CenterDifferential"/>)
/// share: the rest length of their stretched meshes, the test for an anchor that is still there, and the turn that
/// points a rig at its far anchor.
/// </summary>
static class StretchRig
{
    /// <summary>Length of a stretched mesh at scale 1 along its stretch axis, in metres: scale d / 0.497 spans d.</summary>
    public const float RestLength = 0.497f;

    /// <summary>An anchor that is set and whose object has not been destroyed.</summary>
    public static bool Alive(Transform? t) => t is not null && !t.GameObject.IsDestroyed;

    /// <summary>The stretch factor that makes a rest-length mesh span <paramref name="distance"/>.</summary>
    public static float Stretch(float distance) => float.IsFinite(distance) ? distance / RestLength : 1f;

    /// <summary>
    /// Turns <paramref name="rig"/> so its forward (−Z) points at <paramref name="target"/>. The roll follows the
    /// vehicle (the rig's parent): its up is kept towards the vehicle's up, or towards the vehicle's forward for a rig
    /// that points mostly up or down (a spring), so a part never spins about its own axis as it tilts.
    /// </summary>
    public static void Aim(Transform rig, Vector3 target)
    {
        var dir = target - rig.Position;
        if (!(dir.LengthSquared() > 1e-12f) || !float.IsFinite(dir.LengthSquared())) return;
        var frame = rig.Parent;
        var up = frame?.Up ?? Vector3.UnitY;
        if (MathF.Abs(Vector3.Dot(Vector3.Normalize(dir), up)) > 0.7f) up = frame?.Forward ?? -Vector3.UnitZ;
        rig.LookAt(target, up);
    }
}
