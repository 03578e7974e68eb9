/*
 * Supplies a body with one Jitter2 capsule lying along a chosen local axis. Setters store clamped
 * values and mark the body dirty; the rebuild then calls BuildShapes and Volume, which both take
 * their dimensions from Scaled, so shape and mass weighting agree. Height includes the round ends,
 * whereas Jitter2 wants only the straight part.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Backcountry.Engine.Physics;

/// <summary>The axis a capsule lies along in its object's space.</summary>
public enum CapsuleDirection { X, Y, Z }

/// <summary>A capsule of total <see cref="Height"/> (end to end, metres) and <see cref="Radius"/> along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f, _height = 2f;
    CapsuleDirection _direction = CapsuleDirection.Y;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = MathF.Max(value, 1e-3f); ShapeChanged(); } }
    public float Height { get => _height; set { _height = MathF.Max(value, 1e-3f); ShapeChanged(); } }
    public CapsuleDirection Direction { get => _direction; set { _direction = value; ShapeChanged(); } }

    public override Rendering.BoundingBox LocalBounds
    {
        get
        {
            // A height below the diameter leaves a sphere: height 0.5 with radius 0.5 gives 1 m
            // here.
            float h = MathF.Max(_height, 2 * _radius);
            var size = _direction switch
            {
                CapsuleDirection.X => new Vector3(h, 2 * _radius, 2 * _radius),
                CapsuleDirection.Z => new Vector3(2 * _radius, 2 * _radius, h),
                _ => new Vector3(2 * _radius, h, 2 * _radius),
            };
            return Rendering.BoundingBox.FromCenterSize(_center, size);
        }
    }

    /// <summary>
    /// A quarter turn lays the +Y capsule along X or Z; its ends are alike, so the sign does not
    /// matter.
    /// </summary>
    Quaternion AxisRotation => _direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    (float radius, float length) Scaled(Vector3 scale)
    {
        float along = _direction switch { CapsuleDirection.X => scale.X, CapsuleDirection.Z => scale.Z, _ => scale.Y };
        // The section must stay round, so the larger cross scale sets the radius.
        float across = _direction switch
        {
            CapsuleDirection.X => MathF.Max(scale.Y, scale.Z),
            CapsuleDirection.Z => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        float r = _radius * across;
        // The defaults at scale 1 give 2 - 2 × 0.5 = 1 m; at scale (2, 1, 1) the radius is 1 and
        // the length 0.
        return (r, MathF.Max(0, _height * along - 2 * r));
    }

    internal override void BuildShapes(ShapePose pose, bool dynamicBody, List<(RigidBodyShape, Collider)> into)
    {
        var (r, length) = Scaled(pose.Scale);
        // Jitter2 capsules run along +Y with the straight part's length only.
        into.Add((Place(new CapsuleShape(r, MathF.Max(length, 1e-4f)), pose, _center, AxisRotation), this));
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        // Cylinder plus the two half-spheres: about 1.31 m³ for the defaults.
        return MathF.PI * r * r * (length + 4f / 3f * r);
    }

    internal override Vector3 LocalCentroid => _center;
}
