using System.Numerics;
using Backcountry.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Backcountry.Engine.Physics;

/// <summary>
/// Base of every collider. A collider joins the body of the nearest enabled <see cref="Rigidbody"/> on its object
/// or above it (child colliders compound into the parent's body); with none it is static. It registers when enabled
/// and leaves when disabled or destroyed. A trigger reports overlaps and never pushes anything.
/// </summary>
public abstract class Collider : Core.Component
{
    bool _isTrigger;

    /// <summary>A trigger reports overlaps (enter and exit once per pair) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>What the ground is made of where a wheel stands on this collider (<see cref="SurfaceAt"/>).</summary>
    public GroundSurface Surface { get; set; }

    /// <summary>The surface at <paramref name="worldPoint"/> on this collider: <see cref="Surface"/> unless the shape names its own per place.</summary>
    public virtual GroundSurface SurfaceAt(Vector3 worldPoint) => Surface;

    /// <summary>The body this collider is part of while registered.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>A static body made ahead for this collider (<see cref="PhysicsWorld.Reserve"/>), taken when it comes on.</summary>
    internal PhysicsBody? Reserved { get; set; }

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>World-space bounds of the collider (from its shape's local box).</summary>
    public Rendering.BoundingBox Bounds => LocalBounds.Transform(Transform.LocalToWorld);

    /// <summary>Box around the shape in the collider's own space.</summary>
    public abstract Rendering.BoundingBox LocalBounds { get; }

    protected internal override void OnEnable() => Runtime.Physics.Attach(this);
    protected internal override void OnDisable() => Runtime.Physics.Detach(this);
    protected internal override void OnDestroy()
    {
        Runtime.Physics.Detach(this);
        Runtime.Physics.DropReserved(this);
    }

    /// <summary>Call when a shape parameter changes: the body is rebuilt before the next step or query.</summary>
    protected void ShapeChanged()
    {
        ShapeChangedHere();
        Body?.MarkDirty();
    }

    /// <summary>Called by <see cref="ShapeChanged"/> before the body is marked for a rebuild: drop anything built from the old shape.</summary>
    protected virtual void ShapeChangedHere() { }

    /// <summary>Builds the Jitter2 shapes of this collider placed at <paramref name="pose"/> in its body's frame.</summary>
    internal abstract void BuildShapes(ShapePose pose, bool dynamicBody, List<(RigidBodyShape, Collider)> into);

    /// <summary>Volume in cubic metres at the given scale (0 for surfaces), for the centre of mass.</summary>
    internal virtual float Volume(Vector3 scale) => 0;

    /// <summary>Centre of the solid in the collider's own space.</summary>
    internal virtual Vector3 LocalCentroid => Vector3.Zero;

    internal Rigidbody? FindOwningRigidbody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.IsActiveAndEnabled && rb.Body is not null) return rb;
        }
        return null;
    }

    /// <summary>A convex shape wrapped with its placement (and the collider's centre) in the body's frame.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, ShapePose pose, Vector3 localCenter, Quaternion localRotation)
    {
        var pos = pose.TransformPoint(localCenter);
        var rot = Quaternion.Normalize(pose.Rotation * localRotation);
        if (pos.LengthSquared() < 1e-12f && MathF.Abs(rot.W) > 0.999999f) return shape;
        return new TransformedShape(shape, pos, Jitter2.LinearMath.JMatrix.CreateFromQuaternion(rot));
    }
}
