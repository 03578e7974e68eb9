/*
 * Supplies a body with one Jitter2 box: setters only store values and mark the body dirty, and
 * BuildShapes reads them at the next rebuild, baking the pose's scale into the box.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Backcountry.Engine.Physics;

/// <summary>A box of <see cref="Size"/> metres centred at <see cref="Center"/> in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center, _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    /// <summary>
    /// Each component is raised to at least 1 mm, so a zero or negative size still builds a box
    /// with volume.
    /// </summary>
    public Vector3 Size { get => _size; set { _size = Vector3.Max(value, new Vector3(1e-3f)); ShapeChanged(); } }

    public override Rendering.BoundingBox LocalBounds => Rendering.BoundingBox.FromCenterSize(_center, _size);

    internal override void BuildShapes(ShapePose pose, bool dynamicBody, List<(RigidBodyShape, Collider)> into)
    {
        var s = _size * pose.Scale;
        into.Add((Place(new BoxShape(s.X, s.Y, s.Z), pose, _center, Quaternion.Identity), this));
    }

    internal override float Volume(Vector3 scale) { var s = _size * scale; return s.X * s.Y * s.Z; }
    internal override Vector3 LocalCentroid => _center;
}
