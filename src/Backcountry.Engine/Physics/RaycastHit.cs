using System.Numerics;

namespace Backcountry.Engine.Physics;

/// <summary>Where a ray met a collider: point and surface normal in world space, distance in metres along the ray.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The rigidbody the hit collider moves with, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Core.Transform Transform => Collider.Transform;
}
