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
/// <remarks>
/// A shape's collider is found through its Jitter2 body's tag (this object): a body whose shapes all come from one
/// collider (every static body, most rigidbodies) answers at once; a compound body searches its short list of
/// shapes, one per convex collider. No world-wide map of shapes is kept, so a terrain's thousands of triangles
/// cost no bookkeeping beyond Jitter2's own.
/// </remarks>
internal sealed class PhysicsBody
{
    readonly List<(RigidBodyShape shape, Collider collider)> _built = new();
    readonly List<(RigidBodyShape shape, Collider collider)> _parts = new();
    Collider? _soleCollider;
    int _staticVersion = -1;

    public PhysicsBody(RigidBody jitter, Rigidbody? owner)
    {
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
        if (_parts.Count > 0 && Jitter.IsValid) Jitter.ClearShapes(MassInertiaUpdateMode.Preserve);
        _parts.Clear();
        _soleCollider = null;
    }

    /// <summary>The collider that made <paramref name="shape"/>, one of this body's shapes in the world.</summary>
    public Collider? ColliderOf(RigidBodyShape shape)
    {
        if (_soleCollider is not null) return _soleCollider;
        foreach (var (s, c) in _parts) if (ReferenceEquals(s, shape)) return c;
        return null;
    }

    /// <summary>
    /// This body's collider in a contact between shapes <paramref name="shapeIdA"/> and <paramref name="shapeIdB"/>,
    /// one of which is this body's (shape ids are unique, so trying both finds the right one).
    /// </summary>
    public Collider? ColliderOfShapeIds(ulong shapeIdA, ulong shapeIdB)
    {
        if (_soleCollider is not null) return _soleCollider;
        foreach (var (s, c) in _parts) if (s.ShapeId == shapeIdA || s.ShapeId == shapeIdB) return c;
        return null;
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

        var solid = new List<RigidBodyShape>(_built.Count);
        var triggers = new List<RigidBodyShape>();
        _soleCollider = null;
        bool oneCollider = true;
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
            _parts.Add((placed, collider));
            oneCollider &= collider == _built[0].collider;
        }
        _built.Clear();
        if (_built.Capacity > 256) _built.Capacity = 0; // a terrain's list is not kept for a rebuild that may never come
        if (oneCollider && _parts.Count > 0) _soleCollider = _parts[0].collider;

        // A static body is placed before its shapes go in: moving it afterwards would move every shape in the tree,
        // one by one (for a terrain, thousands of removals and reinsertions).
        if (Owner is null) FollowStaticTransform(force: true);
        bool hasMass = solid.Exists(s => s is not TriangleShape);
        Jitter.AddShapes(solid, MassInertiaUpdateMode.Preserve);
        if (triggers.Count > 0) Jitter.AddShapes(triggers, MassInertiaUpdateMode.Preserve);
        // A new body starts awake, and an awake body's shapes have their boxes refreshed every step until it has
        // been still for a second; for a static terrain that is 32,768 boxes a step through its first second. A
        // static body never moves by itself: its shapes leave the tree's moving set now, and the body sleeps from
        // the next step on (code that moves it still moves it: a moved body updates its shapes in the tree itself).
        if (Owner is null)
        {
            var tree = Jitter.World.DynamicTree;
            foreach (var (shape, _) in _parts) tree.DeactivateProxy(shape);
            Jitter.SetActivationState(false);
        }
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
        return _parts.Count;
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
