using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Backcountry.Engine.Physics;

/// <summary>
/// One Jitter2 body and the colliders compounded into it: a <see cref="Rigidbody"/>'s body, or the static body
/// of a collider that has no rigidbody above it. Jitter2 puts the centre of mass at the body's position, so the
/// body sits at the owner's frame plus the centre of mass and every shape is shifted back by it.
/// </summary>
internal sealed class PhysicsBody
{
    readonly PhysicsWorld _world;
    readonly List<RigidBodyShape> _shapes = new();
    readonly List<(RigidBodyShape shape, Collider collider)> _built = new();
    int _staticVersion = -1;

    public PhysicsBody(PhysicsWorld world, RigidBody jitter, Rigidbody? owner)
    {
        _world = world;
        Jitter = jitter;
        Owner = owner;
    }

    public RigidBody Jitter { get; }
    public Rigidbody? Owner { get; }
    public List<Collider> Colliders { get; } = new();
    public bool ShapesDirty { get; private set; }

    /// <summary>Centre of mass in the owner's frame (metres).</summary>
    public Vector3 CenterOfMass { get; private set; }

    /// <summary>Centre of mass computed from the solid colliders, in the owner's frame.</summary>
    public Vector3 ColliderCenterOfMass { get; private set; }

    /// <summary>The transform whose frame the body follows.</summary>
    public Core.Transform Frame => Owner?.Transform ?? Colliders[0].Transform;

    public void AddCollider(Collider c)
    {
        Colliders.Add(c);
        c.Body = this;
        MarkDirty();
    }

    public void RemoveCollider(Collider c)
    {
        Colliders.Remove(c);
        if (c.Body == this) c.Body = null;
        MarkDirty();
    }

    public void MarkDirty() => ShapesDirty = true;

    public void ClearShapes()
    {
        foreach (var s in _shapes) _world.UnmapShape(s);
        if (_shapes.Count > 0 && Jitter.IsValid) Jitter.ClearShapes(MassInertiaUpdateMode.Preserve);
        _shapes.Clear();
    }

    /// <summary>Builds the body's shapes from its colliders, places the centre of mass and sets mass and inertia.</summary>
    /// <returns>The number of shapes added.</returns>
    public int RebuildShapes()
    {
        ShapesDirty = false;
        ClearShapes();
        if (Colliders.Count == 0 && Owner is null) return 0;

        // Colliders in the owner's frame; scale is baked into the shapes.
        var frame = Owner?.Transform ?? Colliders[0].Transform;
        Matrix4x4 frameWorld = Matrix4x4.CreateFromQuaternion(frame.Rotation) * Matrix4x4.CreateTranslation(frame.Position);
        Matrix4x4.Invert(frameWorld, out var worldToFrame);

        _built.Clear();
        Vector3 weighted = Vector3.Zero;
        float volume = 0;
        foreach (var c in Colliders)
        {
            var toFrame = c.Transform.LocalToWorld * worldToFrame;
            var pose = ShapePose.FromMatrix(toFrame);
            int before = _built.Count;
            c.BuildShapes(pose, Owner is not null, _built);
            if (!c.IsTrigger && _built.Count > before)
            {
                float v = c.Volume(pose.Scale);
                weighted += pose.TransformPoint(c.LocalCentroid) * v;
                volume += v;
            }
        }
        ColliderCenterOfMass = volume > 1e-9f ? weighted / volume : Vector3.Zero;
        CenterOfMass = Owner is { HasCustomCenterOfMass: true } ? Owner.CustomCenterOfMass : ColliderCenterOfMass;
        if (Owner is null) CenterOfMass = Vector3.Zero;

        var solid = new List<RigidBodyShape>();
        var triggers = new List<RigidBodyShape>();
        foreach (var (shape, collider) in _built)
        {
            RigidBodyShape placed = shape;
            if (CenterOfMass != Vector3.Zero)
            {
                placed = shape is TransformedShape ts
                    ? new TransformedShape(ts.OriginalShape, ts.Translation - (JVector)CenterOfMass, ts.Transformation)
                    : shape is TriangleShape ? shape : new TransformedShape(shape, -(JVector)CenterOfMass);
            }
            (collider.IsTrigger ? triggers : solid).Add(placed);
            _shapes.Add(placed);
            _world.MapShape(placed, collider);
        }

        bool hasMass = solid.Exists(s => s is not TriangleShape);
        Jitter.AddShapes(solid, MassInertiaUpdateMode.Preserve);
        if (triggers.Count > 0) Jitter.AddShapes(triggers, MassInertiaUpdateMode.Preserve);
        if (Owner is not null)
        {
            float mass = MathF.Max(Owner.Mass, 1e-3f);
            if (hasMass)
            {
                // Inertia of the solid convex shapes about the centre of mass at unit density, scaled to the body's mass.
                var inertia = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
                float unitMass = 0;
                foreach (var s in solid)
                {
                    if (s is TriangleShape) continue;
                    s.CalculateMassInertia(out var si, out _, out var sm);
                    inertia += si;
                    unitMass += sm;
                }
                if (unitMass > 1e-9f) Jitter.SetMassInertia(inertia * (mass / unitMass), mass);
                else Jitter.SetMassInertia(SphereInertia(mass), mass);
            }
            else Jitter.SetMassInertia(SphereInertia(mass), mass);
            Owner.OnShapesRebuilt();
        }
        else FollowStaticTransform(force: true);
        return _shapes.Count;
    }

    static JSymmetricMatrix SphereInertia(float mass)
    {
        float i = 0.4f * mass * 0.25f; // a 0.5 m sphere
        return new JSymmetricMatrix(i, 0, 0, i, 0, i);
    }

    /// <summary>Static bodies track their collider's transform when code moves it.</summary>
    public void FollowStaticTransform(bool force = false)
    {
        if (Owner is not null || Colliders.Count == 0) return;
        var t = Colliders[0].Transform;
        if (!force && t.Version == _staticVersion) return;
        _staticVersion = t.Version;
        Jitter.Position = t.Position;
        Jitter.Orientation = t.Rotation;
    }
}

/// <summary>A collider's placement in its body's frame: translation, rotation and the scale baked into its shape.</summary>
internal readonly record struct ShapePose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public static ShapePose FromMatrix(Matrix4x4 m)
    {
        if (!Matrix4x4.Decompose(m, out var scale, out var rot, out var pos))
        {
            scale = Vector3.One; rot = Quaternion.Identity; pos = m.Translation;
        }
        return new ShapePose(pos, Quaternion.Normalize(rot), Vector3.Abs(scale));
    }

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);

    public JMatrix Orientation => JMatrix.CreateFromQuaternion(Rotation);
}
