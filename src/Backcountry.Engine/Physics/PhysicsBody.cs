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
    // Scratch for a rebuild, shared by the bodies of one thread (bodies are rebuilt on the simulating thread): a
    // terrain region streamed in while driving then allocates no lists of its own.
    [ThreadStatic] static List<(RigidBodyShape shape, Collider collider)>? t_built;
    [ThreadStatic] static List<RigidBodyShape>? t_solid, t_triggers;
    /// <summary>The shapes and their colliders of a compound body; empty while one collider made them all (<see cref="_soleCollider"/>).</summary>
    readonly List<(RigidBodyShape shape, Collider collider)> _parts = new();
    int _shapeCount;
    Collider? _soleCollider;
    int _staticVersion = -1;

    readonly PhysicsWorld _world;

    public PhysicsBody(PhysicsWorld world, RigidBody jitter, Rigidbody? owner)
    {
        _world = world;
        Jitter = jitter;
        Owner = owner;
    }

    public RigidBody Jitter { get; }
    public Rigidbody? Owner { get; }
    public List<Collider> Colliders { get; } = new(1);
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

    public void MarkDirty()
    {
        ShapesDirty = true;
        _world.NoteShapesDirty();
    }

    public void ClearShapes()
    {
        if (_shapeCount > 0 && Jitter.IsValid) Jitter.ClearShapes(MassInertiaUpdateMode.Preserve);
        _parts.Clear();
        _shapeCount = 0;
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
        var worldToFrame = WorldToFrame(Owner?.Transform ?? Colliders[0].Transform);

        var built = t_built ??= new();
        built.Clear();
        Vector3 weighted = Vector3.Zero;
        float volume = 0;
        foreach (var c in Colliders)
        {
            var pose = ShapePose.Of(c, worldToFrame);
            int before = built.Count;
            c.BuildShapes(pose, Owner is not null, built);
            if (!c.IsTrigger && built.Count > before)
            {
                float v = c.Volume(pose.Scale);
                weighted += pose.TransformPoint(c.LocalCentroid) * v;
                volume += v;
            }
        }
        ColliderCenterOfMass = volume > 1e-9f ? weighted / volume : Vector3.Zero;
        CenterOfMass = Owner is { HasCustomCenterOfMass: true } ? Owner.CustomCenterOfMass : ColliderCenterOfMass;
        if (Owner is null) CenterOfMass = Vector3.Zero;

        var solid = t_solid ??= new();
        var triggers = t_triggers ??= new();
        solid.Clear();
        triggers.Clear();
        _soleCollider = null;
        bool oneCollider = true;
        foreach (var (_, collider) in built) oneCollider &= collider == built[0].collider;
        foreach (var (shape, collider) in built)
        {
            RigidBodyShape placed = shape;
            if (CenterOfMass != Vector3.Zero)
            {
                placed = shape is TransformedShape ts
                    ? new TransformedShape(ts.OriginalShape, ts.Translation - (JVector)CenterOfMass, ts.Transformation)
                    : shape is TriangleShape ? shape : new TransformedShape(shape, -(JVector)CenterOfMass);
            }
            (collider.IsTrigger ? triggers : solid).Add(placed);
            if (!oneCollider) _parts.Add((placed, collider));
        }
        _shapeCount = built.Count;
        if (oneCollider && built.Count > 0) _soleCollider = built[0].collider;
        built.Clear();

        // A static body is placed before its shapes go in: moving it afterwards would move every shape in the tree,
        // one by one (for a terrain, thousands of removals and reinsertions).
        if (Owner is null) FollowStaticTransform(force: true);
        bool hasMass = false;
        foreach (var s in solid) hasMass |= s is not TriangleShape;
        foreach (var shape in solid) Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve); // one by one: no enumerator to allocate
        foreach (var shape in triggers) Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        // A new body starts awake, and an awake body's shapes have their boxes refreshed every step until it has
        // been still for a second; for a static terrain that is 32,768 boxes a step through its first second. A
        // static body never moves by itself: its shapes leave the tree's moving set now, and the body sleeps from
        // the next step on (code that moves it still moves it: a moved body updates its shapes in the tree itself).
        if (Owner is null)
        {
            var tree = Jitter.World.DynamicTree;
            foreach (var shape in Jitter.Shapes) tree.DeactivateProxy(shape);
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
        int added = _shapeCount;
        solid.Clear();
        triggers.Clear();
        return added;
    }

    /// <summary>World to the frame a body follows (its rotation and position, no scale).</summary>
    internal static Matrix4x4 WorldToFrame(Core.Transform frame)
    {
        Matrix4x4 frameWorld = Matrix4x4.CreateFromQuaternion(frame.Rotation) * Matrix4x4.CreateTranslation(frame.Position);
        Matrix4x4.Invert(frameWorld, out var worldToFrame);
        return worldToFrame;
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

    /// <summary>A collider's placement in a body's frame.</summary>
    public static ShapePose Of(Collider c, Matrix4x4 worldToFrame) => FromMatrix(c.Transform.LocalToWorld * worldToFrame);

    /// <summary>A static collider's placement in the body of its own (its own frame, so only its scale is left).</summary>
    public static ShapePose OfStatic(Collider c) => Of(c, PhysicsBody.WorldToFrame(c.Transform));

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);

    public JMatrix Orientation => JMatrix.CreateFromQuaternion(Rotation);
}
