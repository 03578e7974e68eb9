using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Backcountry.Engine.Physics;

/// <summary>
/// The runtime's physics world: one Jitter2 world, stepped once per fixed step with substeps at 100 Hz,
/// <see cref="SolveMode.Deterministic"/> on one thread so that a seeded run replays exactly.
/// </summary>
/// <remarks>
/// A fixed step runs, in order: transforms moved by code are pushed to their bodies → Jitter2 steps
/// (each substep first applies the accumulated forces as impulses, then runs the substep handlers, see
/// <see cref="AddSubstepHandler"/>) → bodies are written
/// back to their transforms → trigger overlaps are compared with the last step. The runtime then calls
/// <see cref="DispatchEvents"/>, which delivers the trigger and collision messages gathered by the step.
/// Colliders and bodies register when enabled and leave when disabled or destroyed.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Substeps run inside one 0.02 s fixed step (100 Hz).</summary>
    public const int SubstepsPerStep = 2;

    readonly Core.RuntimeCore _runtime;
    readonly World _world;
    readonly List<PhysicsBody> _bodies = new();
    readonly List<Rigidbody> _rigidbodies = new();
    readonly LayerMatrix _layers = new();
    readonly TriggerFilter _triggerFilter;
    bool _disposed;

    internal PhysicsWorld(Core.RuntimeCore runtime)
    {
        _runtime = runtime;
        runtime.Scenes.BuildPending += BuildPending;
        _world = new World
        {
            SubstepCount = SubstepsPerStep,
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
        };
        _world.Gravity = new Vector3(0, -9.81f, 0);
        _triggerFilter = new TriggerFilter(this, _world.NarrowPhaseFilter);
        _world.NarrowPhaseFilter = _triggerFilter;
        _world.BroadPhaseFilter = new LayerFilter(this);
        _world.PreSubStep += OnPreSubStep;
        _layers.IgnoreAll(Core.Layers.UI);
        // Leaves are for queries only: the camera keeps out of them, nothing bumps into them.
        _layers.IgnoreAll(Core.Layers.Foliage);
        _rayPre = RayAccepts;
        _rayPost = RayResultAccepts;
    }

    static int _warmStarted, _noCapacityLogged;

    /// <summary>
    /// Runs a few steps of a small throwaway Jitter2 world (ground, a falling box, a ray and a sweep) on a worker thread,
    /// once per process, so that the code of a step is compiled before the game's first step needs it (a cold first
    /// step costs a window's first frames tens of milliseconds). The throwaway world shares nothing with the game's;
    /// the ids it takes leave the order of the game's own bodies and shapes as it was.
    /// </summary>
    public static void WarmUpAhead()
    {
        if (Interlocked.Exchange(ref _warmStarted, 1) == 1) return;
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            try
            {
                using var world = new World { SubstepCount = SubstepsPerStep, SolveMode = SolveMode.Deterministic, AllowDeactivation = true };
                world.Gravity = new Vector3(0, -9.81f, 0);
                var ground = world.CreateRigidBody();
                ground.AddShape(new BoxShape(20, 1, 20));
                ground.MotionType = MotionType.Static;
                var box = world.CreateRigidBody();
                box.AddShape(new BoxShape(1));
                box.Position = new Vector3(0, 1.2f, 0);
                for (int i = 0; i < 5; i++) world.Step(0.02f, multiThread: false);
                Jitter2.LinearMath.JVector from = new Vector3(3, 5, 3), down = -Vector3.UnitY;
                world.DynamicTree.RayCast(from, down, null, null, out IDynamicTreeProxy? _, out Jitter2.LinearMath.JVector _, out float _);
                world.DynamicTree.SweepCastSphere(0.05f, from, down, null, null, out IDynamicTreeProxy? _, out Jitter2.LinearMath.JVector _,
                    out Jitter2.LinearMath.JVector _, out Jitter2.LinearMath.JVector _, out float _);
            }
            catch (Exception) { } // a warm-up only: the game's own world is untouched either way
        });
    }

    /// <summary>The Jitter2 world, for engine code that needs what the bridge does not offer.</summary>
    internal World World => _world;

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Friction of static colliders (ground, walls) against bodies sliding on them.</summary>
    public const float StaticFriction = 0.6f;

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Wall-clock time spent in physics steps so far (diagnostics and the bench).</summary>
    public TimeSpan StepTime => TimeSpan.FromTicks((long)(_stepTicks * (TimeSpan.TicksPerSecond / (double)System.Diagnostics.Stopwatch.Frequency)));
    long _stepTicks;

    /// <summary>Wall-clock time spent building bodies' shapes and the collision tree so far (diagnostics and the bench).</summary>
    public TimeSpan BuildTime => TimeSpan.FromTicks((long)(_buildTicks * (TimeSpan.TicksPerSecond / (double)System.Diagnostics.Stopwatch.Frequency)));
    long _buildTicks;

    /// <summary>Bodies in the Jitter2 world, its fixed null body included (diagnostics and the bench).</summary>
    public int BodyCount => _world.RigidBodies.Count;

    /// <summary>Proxies in the collision tree: one per shape, one per terrain triangle (diagnostics and the bench).</summary>
    public int ProxyCount => _world.DynamicTree.Proxies.Count;

    // ---- layer collision matrix ----

    /// <summary>Whether objects on the two layers pass through each other. "UI" and "Foliage" ignore every layer.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !_layers.Collides(layerA, layerB);

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => _layers.Set(layerA, layerB, !ignore);

    internal bool LayersCollide(int layerA, int layerB) => _layers.Collides(layerA, layerB);

    // ---- stepping ----

    /// <summary>Advances the simulation by <paramref name="dt"/> game seconds.</summary>
    internal void Step(float dt)
    {
        if (_disposed || dt <= 0) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncBodiesFromTransforms(dt);
        _world.Step(dt, multiThread: false);
        RunStepEndHandlers();
        StepCount++;
        SyncTransformsFromBodies();
        _triggerFilter.EndStep();
        _stepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>Rebuilds bodies whose colliders changed and moves bodies whose transforms were moved by code.</summary>
    void SyncBodiesFromTransforms(float dt)
    {
        FlushChanges();
        foreach (var rb in _rigidbodies) rb.BeforeStep(dt);
        for (int i = 0; i < _joints.Count; i++) _joints[i].Refresh();
        foreach (var body in _bodies) if (body.Owner is null) body.FollowStaticTransform();
    }

    /// <summary>
    /// After the frame's fixed steps: moving bodies show the pose between their last two steps, by the fraction of a
    /// step that game time has run past the last one, so motion looks smooth when frames and steps do not line up.
    /// The next step puts the simulated pose back first.
    /// </summary>
    internal void InterpolateTransforms(float alpha)
    {
        if (_disposed) return;
        for (int i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].ShowInterpolated(alpha);
    }

    void SyncTransformsFromBodies()
    {
        foreach (var rb in _rigidbodies) rb.AfterStep();
    }

    /// <summary>
    /// Builds what waits for the next step: the bodies and shapes of the colliders enabled since the last one, and
    /// with them the collision tree. The scene loader calls it once a scene is built, so the load pays for its
    /// physics and the first step after it costs what any step does.
    /// </summary>
    internal void BuildPending()
    {
        if (!_disposed) FlushChanges();
    }

    /// <summary>Applies pending shape changes (queries call it too, so an object made this frame is found at once).</summary>
    /// <remarks>
    /// Every query calls it, several times a frame, so with nothing to build it only looks at the mesh colliders (a
    /// mesh may be edited in place without telling its collider) and returns.
    /// </remarks>
    internal void FlushChanges()
    {
        foreach (var mc in _meshColliders)
            if (mc.MeshChanged) mc.Body?.MarkDirty(); // its mesh was edited in place
        if (!_shapesDirty) return;
        _shapesDirty = false;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        bool rebuilt = false;
        int added = 0;
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].ShapesDirty) { added += _bodies[i].RebuildShapes(); rebuilt |= _bodies[i].Owner is not null; }
        // A rebuilt body may have a new centre of mass, which moves the joint anchors measured from it.
        if (rebuilt) foreach (var j in _joints) j.MarkDirty();
        if (added > 0) _buildTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    readonly List<HingeJoint> _joints = new();
    readonly List<MeshCollider> _meshColliders = new();
    bool _shapesDirty;

    /// <summary>A body's shapes wait for a rebuild (<see cref="PhysicsBody.MarkDirty"/>).</summary>
    internal void NoteShapesDirty() => _shapesDirty = true;

    internal void RegisterJoint(HingeJoint joint) { if (!_joints.Contains(joint)) _joints.Add(joint); }
    internal void UnregisterJoint(HingeJoint joint) => _joints.Remove(joint);

    void OnPreSubStep(TimeStep ts)
    {
        float dt = ts.SubstepDt;
        for (int i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].ApplyAccumulatedForces(dt);
        RunSubstepHandlers(dt);
    }

    // ---- registration ----

    internal List<Rigidbody> Rigidbodies => _rigidbodies;

    internal PhysicsBody CreateBody(Rigidbody? owner)
    {
        var body = NewBody(owner);
        _bodies.Add(body);
        if (owner is not null) _rigidbodies.Add(owner);
        return body;
    }

    PhysicsBody NewBody(Rigidbody? owner)
    {
        var jb = _world.CreateRigidBody();
        var body = new PhysicsBody(this, jb, owner);
        jb.Tag = body;
        jb.BeginCollide += OnBeginCollide;
        return body;
    }

    PhysicsBody NewStaticBody()
    {
        var body = NewBody(null);
        body.Jitter.MotionType = MotionType.Static;
        body.Jitter.Friction = StaticFriction;
        return body;
    }

    /// <summary>
    /// Makes the static body of a collider that will come on later (a large terrain's region), asleep and out of the
    /// bodies stepped until then, so that switching the collider on allocates no body. <see cref="Attach"/> takes it.
    /// </summary>
    /// <param name="collider">The collider, still off.</param>
    /// <param name="shapes">The shapes its body will hold, for which its shape list and the tree make room now.</param>
    internal void Reserve(Collider collider, int shapes)
    {
        if (_disposed || collider.Body is not null || collider.Reserved is not null) return;
        var body = NewStaticBody();
        body.Jitter.SetActivationState(false);
        JitterCapacity.ReserveShapes(body.Jitter, shapes);
        collider.Reserved = body;
    }

    /// <summary>Makes room for colliders about to come on: <paramref name="bodies"/> more bodies holding <paramref name="shapes"/> more shapes.</summary>
    internal void MakeRoom(int bodies, int shapes)
    {
        if (_disposed) return;
        if (!JitterCapacity.Available && Interlocked.Exchange(ref _noCapacityLogged, 1) == 0)
            _runtime.Log.Warning("Physics: this Jitter2 keeps its storage under other names; streamed terrain allocates as it comes on");
        _bodies.EnsureCapacity(_bodies.Count + bodies);
        JitterCapacity.ReserveProxies(_world.DynamicTree, shapes);
    }

    /// <summary>Removes a reserved body that was never taken.</summary>
    internal void DropReserved(Collider collider)
    {
        if (collider.Reserved is not { } body) return;
        collider.Reserved = null;
        if (!_disposed && body.Jitter.IsValid)
        {
            body.Jitter.BeginCollide -= OnBeginCollide;
            _world.Remove(body.Jitter);
        }
    }

    internal void DestroyBody(PhysicsBody body)
    {
        body.ClearShapes();
        _bodies.Remove(body);
        if (body.Owner is not null) _rigidbodies.Remove(body.Owner);
        _triggerFilter.Forget(body);
        if (body.Jitter.IsValid)
        {
            body.Jitter.BeginCollide -= OnBeginCollide;
            _world.Remove(body.Jitter);
        }
    }

    /// <summary>The collider that made a shape in the world (null for a shape no collider made, or one removed).</summary>
    internal Collider? ColliderOf(IDynamicTreeProxy? proxy) => proxy is RigidBodyShape s ? ColliderOf(s) : null;

    internal Collider? ColliderOf(RigidBodyShape shape) => shape.RigidBody?.Tag is PhysicsBody body ? body.ColliderOf(shape) : null;

    /// <summary>Puts a collider on its body: the nearest enabled rigidbody up the hierarchy, or a static body of its own.</summary>
    internal void Attach(Collider collider)
    {
        if (_disposed) return;
        if (collider is MeshCollider mesh && !_meshColliders.Contains(mesh)) _meshColliders.Add(mesh);
        var rb = collider.FindOwningRigidbody();
        if (rb is not null && rb.Body is not null)
        {
            DropReserved(collider);
            rb.Body.AddCollider(collider);
        }
        else if (collider.Reserved is { } reserved && reserved.Jitter.IsValid)
        {
            collider.Reserved = null;
            _bodies.Add(reserved);
            reserved.AddCollider(collider);
        }
        else
        {
            collider.Reserved = null;
            var body = NewStaticBody();
            _bodies.Add(body);
            body.AddCollider(collider);
        }
    }

    internal void Detach(Collider collider)
    {
        if (collider is MeshCollider mesh) _meshColliders.Remove(mesh);
        var body = collider.Body;
        if (body is null) return;
        body.RemoveCollider(collider);
        _triggerFilter.Forget(collider);
        if (body.Owner is null && body.Colliders.Count == 0) DestroyBody(body);
    }

    /// <summary>Moves every collider in <paramref name="root"/>'s subtree to the body it belongs to now.</summary>
    internal void ReattachColliders(Core.Transform root)
    {
        foreach (var c in root.GameObject.GetComponentsInChildren<Collider>(includeInactive: false))
        {
            var current = c.Body;
            if (!c.IsActiveAndEnabled || current is null) continue;
            var want = c.FindOwningRigidbody();
            if (current.Owner == want) continue;
            Detach(c);
            Attach(c);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }

    /// <summary>32 × 32 symmetric collision flags between layers.</summary>
    sealed class LayerMatrix
    {
        readonly uint[] _rows = Enumerable.Repeat(uint.MaxValue, 32).ToArray();

        public bool Collides(int a, int b) => (_rows[a] & (1u << b)) != 0;

        public void Set(int a, int b, bool collide)
        {
            if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(a), "A layer is 0 to 31.");
            if (collide) { _rows[a] |= 1u << b; _rows[b] |= 1u << a; }
            else { _rows[a] &= ~(1u << b); _rows[b] &= ~(1u << a); }
        }

        public void IgnoreAll(int layer)
        {
            for (int i = 0; i < 32; i++) Set(layer, i, false);
        }
    }

    /// <summary>Drops broad-phase pairs whose layers do not collide, before any narrow-phase work.</summary>
    sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = owner.ColliderOf(proxyA);
            var b = owner.ColliderOf(proxyB);
            if (a is null || b is null) return true;
            return owner._layers.Collides(a.GameObject.Layer, b.GameObject.Layer);
        }
    }
}
