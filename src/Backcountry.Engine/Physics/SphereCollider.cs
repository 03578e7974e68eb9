/*
 * Builds one Jitter2 sphere from a centre and radius and reports its bounds, volume and centroid;
 * both setters end in ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Backcountry.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> metres at <see cref="Center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    /// <summary>
    /// Held to at least 0.001, so zero or negative input still leaves a sphere.
    /// </summary>
    public float Radius { get => _radius; set { _radius = MathF.Max(value, 1e-3f); ShapeChanged(); } }

    public override Rendering.BoundingBox LocalBounds => Rendering.BoundingBox.FromCenterSize(_center, new Vector3(2 * _radius));

    internal override void BuildShapes(ShapePose pose, bool dynamicBody, List<(RigidBodyShape, Collider)> into)
    {
        // The shape stays round, so the largest axis wins: radius 0.5 at scale (1, 2, 3) gives
        // 1.5.
        float r = _radius * MathF.Max(pose.Scale.X, MathF.Max(pose.Scale.Y, pose.Scale.Z));
        into.Add((Place(new SphereShape(r), pose, _center, Quaternion.Identity), this));
    }

    internal override float Volume(Vector3 scale)
    {
        // Keep this scaling the same as in BuildShapes, or the volume stops matching the sphere
        // that collides.
        float r = _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override Vector3 LocalCentroid => _center;
}
