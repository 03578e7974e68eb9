using System.Numerics;

namespace Backcountry.Game.Replays;

/// <summary>Where the player's vehicle stood after one fixed step; <see cref="Valid"/> false before it was spawned.</summary>
public readonly record struct ReplayPose(Vector3 Position, Quaternion Rotation, bool Valid)
{
    /// <summary>The pose between this one and <paramref name="next"/> at <paramref name="t"/> (0…1).</summary>
    public ReplayPose Lerp(ReplayPose next, float t) => !Valid || !next.Valid ? (Valid ? this : next)
        : new(Vector3.Lerp(Position, next.Position, t), Quaternion.Slerp(Rotation, next.Rotation, t), true);
}
