using System.Numerics;

namespace Backcountry.Engine.Physics;

/// <summary>One contact point of a collision.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>What a behaviour is told when its collider starts touching another.</summary>
public sealed class Collision
{
    public required Collider Collider { get; init; }
    public required Core.GameObject GameObject { get; init; }
    /// <summary>Velocity of the other body relative to this one at the first contact, in m/s.</summary>
    public Vector3 RelativeVelocity { get; init; }
    public IReadOnlyList<ContactPoint> Contacts { get; init; } = [];
    public Core.Transform Transform => GameObject.Transform;
}
