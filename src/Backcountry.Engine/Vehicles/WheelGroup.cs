using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// The wheels on one rigidbody, solved together every substep: each wheel's ground probe and spring first, then a
/// few sequential passes over the tyres that cancel sliding at the contact patches within the friction each load
/// allows (so four wheels acting at once neither fight nor overshoot).
/// </summary>
/// <remarks>
/// The tyre targets include this substep's gravity, so a braked car on a slope ends the substep at rest instead of
/// creeping down by one substep of gravity each time.
/// The first wheel enabled on a rigidbody makes the group and registers it as a substep handler of the physics
/// world, tied to the rigidbody: it is skipped while the body is disabled and dropped when the body is destroyed.
/// It stays registered while it has no wheels (an empty group costs nothing), so a vehicle whose wheels are turned
/// off and on again keeps its place in the solve order and its parking state.
/// </remarks>
internal sealed class WheelGroup : ISubstepHandler
{
    const int FrictionPasses = 4;
    /// <summary>Radius of the thin sphere swept to find the ground (a plain ray can slip through mesh edges).</summary>
    const float ProbeRadius = 0.05f;

    readonly Rigidbody _body;
    readonly List<WheelCollider> _wheels = new();
    readonly DynamicTree.SweepCastFilterPre _pre;
    readonly DynamicTree.RayCastFilterPre _rayPre;
    Contact[] _contacts = new Contact[4];
    RigidBody? _probeSelf;
    int _probeLayer;
    float _restSeconds, _lastBrake;
    long _wokenInStep = -1;
    bool _asleep;

    /// <summary>Seconds at rest, undriven, before a vehicle is parked (put to sleep until driven, braked less or hit).</summary>
    const float ParkAfterSeconds = 1f;
    const float RestSpeed = 0.06f, RestTurn = 0.06f;
    /// <summary>Seconds at rest after which the vehicle counts as standing (<see cref="Standing"/>).</summary>
    const float StandingAfterSeconds = 0.25f;

    /// <summary>
    /// True once the vehicle has stood still, undriven and on its wheels, for a moment, and while it is parked. The
    /// anti-roll bars leave a standing vehicle alone: they have no roll to even out, and their push would keep waking it.
    /// </summary>
    public bool Standing => _restSeconds >= StandingAfterSeconds || _body.Body is { Jitter.IsActive: false };

    struct Contact
    {
        public Vector3 Point, Normal, Forward, Side, Arm;
        public float InvMassForward, InvMassSide;
        public float LoadImpulse;       // N·s this substep
        public float Drive, Brake, Side_; // accumulated impulses this substep
        public float BrakeLimit;
        public bool Grounded, Spinning;
        /// <summary>The tyre's grip along and across on this ground, and its rolling resistance there.</summary>
        public WheelFriction Along, Across;
        public float Rolling;
    }

    public WheelGroup(Rigidbody body)
    {
        _body = body;
        _pre = AcceptProbe;
        _rayPre = AcceptProbe;
    }

    public IReadOnlyList<WheelCollider> Wheels => _wheels;

    public void Add(WheelCollider w) { if (!_wheels.Contains(w)) _wheels.Add(w); }
    public void Remove(WheelCollider w) => _wheels.Remove(w);

    /// <summary>The group of <paramref name="wheel"/>'s rigidbody: the one a wheel on it already uses, or a new one registered with the physics world.</summary>
    public static WheelGroup For(Rigidbody body, WheelCollider wheel)
    {
        var physics = body.Runtime.Physics;
        if (wheel.Group is { } own && own._body == body && physics.HasSubstepHandler(own)) return own;
        foreach (var other in body.GetComponentsInChildren<WheelCollider>(includeInactive: true))
            if (other.Group is { } g && g._body == body && physics.HasSubstepHandler(g)) return g;
        var group = new WheelGroup(body);
        physics.AddSubstepHandler(group, owner: body);
        return group;
    }

    void ISubstepHandler.OnSubstep(float dt) => Solve(dt);

    /// <summary>A park decided inside the step is carried out after it: Jitter2 may not have an island sent to sleep under its solver.</summary>
    void ISubstepHandler.OnStepEnd()
    {
        if (!_parkPending) return;
        _parkPending = false;
        var jb = _body.Body?.Jitter;
        if (jb is null || jb.Island is null || !jb.IsActive) return;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        foreach (var w in _wheels) w.AngularVelocity = 0;
        jb.World.ForceSleepIsland(jb.Island);
        _asleep = true;
    }

    bool _parkPending;

    /// <summary>
    /// One substep of the wheels: wake a parked vehicle if it is driven, then the ground probes and springs, the drive,
    /// the friction passes, the parking check, and the wheels' spin and slip readouts, in that order.
    /// </summary>
    public void Solve(float dt)
    {
        var pb = _body.Body;
        if (pb is null || _wheels.Count == 0 || _body.IsKinematic) return;
        var jb = pb.Jitter;
        var (driven, brakeEased) = ReadPedals();
        var world = _body.Runtime.Physics;
        bool activeAtStart = jb.IsActive;
        if (!WakeUnlessParked(jb, world, activeAtStart, driven, brakeEased)) return;
        if (_contacts.Length < _wheels.Count) _contacts = new Contact[_wheels.Count];
        // The motion the substep starts with: the springs' impulses below lift the body by about g·dt, which this
        // substep's gravity then takes back, so a body at rest only looks still before them.
        Vector3 startVelocity = jb.Velocity, startTurn = jb.AngularVelocity;

        Vector3 gravity = jb.AffectedByGravity ? world.Gravity : Vector3.Zero;
        _probeSelf = jb;
        _probeLayer = _body.GameObject.Layer;

        // 1. Ground probes and springs.
        for (int i = 0; i < _wheels.Count; i++) Suspension(_wheels[i], ref _contacts[i], dt, world);

        // 2. Drive (a force, shared out within the grip), then sequential passes for brakes and side grip.
        ShareDrive(dt);
        for (int i = 0; i < _wheels.Count; i++) Drive(_wheels[i], ref _contacts[i], dt);
        for (int pass = 0; pass < FrictionPasses; pass++)
            for (int i = 0; i < _wheels.Count; i++) Friction(_wheels[i], ref _contacts[i], gravity, dt, lastPass: pass == FrictionPasses - 1);

        Park(jb, driven, startVelocity, startTurn, dt);

        // 3. Wheel spin and slip readouts.
        for (int i = 0; i < _wheels.Count; i++) SpinAndSlip(_wheels[i], ref _contacts[i], dt);

        GravityWhileWaking(jb, world, activeAtStart, gravity, dt);
        _probeSelf = null;
    }

    /// <summary>Whether any wheel is driven, and whether the brakes were eased since the last substep (which wakes a parked vehicle).</summary>
    (bool Driven, bool BrakeEased) ReadPedals()
    {
        bool driven = false;
        float braking = 0;
        foreach (var w in _wheels)
        {
            driven |= MathF.Abs(w.MotorTorque) > 1e-3f;
            braking += MathF.Max(0, w.BrakeTorque);
        }
        bool brakeEased = braking < _lastBrake - 1e-3f;
        _lastBrake = braking;
        return (driven, brakeEased);
    }

    /// <summary>
    /// Wakes a parked vehicle that is driven, braked less or set moving, and notes the first step awake again; false
    /// while it stays parked, when there is nothing to solve.
    /// </summary>
    bool WakeUnlessParked(RigidBody jb, PhysicsWorld world, bool activeAtStart, bool driven, bool brakeEased)
    {
        if (!activeAtStart)
        {
            // A parked car stays asleep until it is driven, its brakes are eased or code sets it moving (a collision
            // wakes it too). Woken here, it reads as asleep until the step is over, and the wheels hold it meanwhile.
            bool setMoving = ((Vector3)jb.Velocity).Length() >= RestSpeed || ((Vector3)jb.AngularVelocity).Length() >= RestTurn;
            _asleep = true;
            if (!driven && !brakeEased && !setMoving) return false;
            jb.SetActivationState(true);
            _restSeconds = 0;
        }
        else if (_asleep)
        {
            // The first step awake again (woken by the wheels, by code or by a collision).
            _asleep = false;
            _wokenInStep = world.StepCount;
        }
        return true;
    }

    /// <summary>Speed in m/s under which the driven wheels share their torque as locked differentials do (<see cref="ShareDrive"/>).</summary>
    const float LockedBelow = 6f;

    /// <summary>
    /// How the motor's torque reaches the ground. Each driven wheel on the ground pushes with its torque up to the grip
    /// its load allows; past it the tyre spins, pushing near its peak grip when the torque is a little over it and
    /// down to its slide grip at twice it (a tyre grips best at a little slip). Crawling (under
    /// <see cref="LockedBelow"/>), the driven wheels share as locked differentials do: what a light wheel cannot put
    /// down goes to the driven wheels with grip to spare, and they spin only when the drive asks for more than all of
    /// them hold together. (At speed the differentials are open: torque sent to the outer wheels of a corner would eat
    /// the side grip they hold the vehicle with.) Writes each contact's drive impulse and spin.
    /// </summary>
    void ShareDrive(float dt)
    {
        float wanted = 0, grip = 0, spare = 0;
        for (int i = 0; i < _wheels.Count; i++)
        {
            ref var c = ref _contacts[i];
            c.Drive = 0;
            c.Spinning = false;
            var w = _wheels[i];
            if (!c.Grounded || w.MotorTorque == 0) continue;
            wanted += w.MotorTorque / w.CurrentTuning.Radius * dt;
            grip += c.Along.Grip * c.LoadImpulse;
        }
        if (wanted == 0) return;
        bool locked = _body.Velocity.Length() < LockedBelow;
        float overAll = grip > 0 ? MathF.Abs(wanted) / grip : float.PositiveInfinity;
        float unplaced = 0;
        for (int i = 0; i < _wheels.Count; i++)
        {
            ref var c = ref _contacts[i];
            var w = _wheels[i];
            if (!c.Grounded || w.MotorTorque == 0) continue;
            var f = c.Along;
            float own = w.MotorTorque / w.CurrentTuning.Radius * dt;
            float limit = f.Grip * c.LoadImpulse;
            // Locked, a wheel spins only with all the others; open, on its own torque.
            float over = locked ? overAll : limit > 0 ? MathF.Abs(own) / limit : float.PositiveInfinity;
            if (over > 1f)
            {
                c.Drive = MathF.Sign(own) * MathEx.Lerp(f.Grip, f.SlideGrip, MathEx.Clamp01(over - 1f)) * c.LoadImpulse;
                c.Spinning = true;
                continue;
            }
            float placed = MathF.Abs(own) > limit ? MathF.Sign(own) * limit : own;
            c.Drive = placed;
            unplaced += own - placed;
            spare += limit - MathF.Abs(placed);
        }
        if (!locked || unplaced == 0 || spare <= 0) return;
        // Each wheel has its own torque within its grip; the rest goes to the wheels with grip left, by how much they have left.
        for (int i = 0; i < _wheels.Count; i++)
        {
            ref var c = ref _contacts[i];
            var w = _wheels[i];
            if (!c.Grounded || w.MotorTorque == 0 || c.Spinning) continue;
            float left = c.Along.Grip * c.LoadImpulse - MathF.Abs(c.Drive);
            c.Drive += unplaced * (left / spare);
        }
    }

    /// <summary>
    /// The drive impulse <see cref="ShareDrive"/> gave a grounded wheel's patch, applied; and the brake's limit for the
    /// friction passes.
    /// </summary>
    void Drive(WheelCollider w, ref Contact c, float dt)
    {
        if (!c.Grounded) return;
        float r = w.CurrentTuning.Radius;
        if (c.Drive != 0) _body.ApplyImpulse(c.Forward * c.Drive, c.Point + c.Arm);
        c.BrakeLimit = MathF.Min(MathF.Max(0, w.BrakeTorque) / r * dt + c.Rolling * c.LoadImpulse, c.Along.Grip * c.LoadImpulse);
        c.Brake = 0;
        c.Side_ = 0;
    }

    /// <summary>One friction pass at a grounded wheel's patch: the brakes along the tyre, then the side grip.</summary>
    void Friction(WheelCollider w, ref Contact c, Vector3 gravity, float dt, bool lastPass)
    {
        if (!c.Grounded) return;
        var at = c.Point + c.Arm;
        var v = _body.GetPointVelocity(at);
        v = HoldAlongTyre(ref c, at, v, gravity, dt);
        SideGrip(w, ref c, at, v, gravity, dt, lastPass);
    }

    /// <summary>
    /// Brakes and rolling resistance hold the patch still along the tyre, up to their torque. Returns the patch's
    /// velocity after their impulse.
    /// </summary>
    Vector3 HoldAlongTyre(ref Contact c, Vector3 at, Vector3 v, Vector3 gravity, float dt)
    {
        if (c.BrakeLimit > 0 && c.InvMassForward > 0)
        {
            float vf = Vector3.Dot(v, c.Forward) + Vector3.Dot(gravity, c.Forward) * dt;
            float total = Math.Clamp(c.Brake - vf / c.InvMassForward, -c.BrakeLimit, c.BrakeLimit);
            float delta = total - c.Brake;
            c.Brake = total;
            if (delta != 0) { _body.ApplyImpulse(c.Forward * delta, at); v = _body.GetPointVelocity(at); }
        }
        return v;
    }

    /// <summary>Side grip inside the friction ellipse left by drive and brake; on the last pass, whether the tyre slides.</summary>
    void SideGrip(WheelCollider w, ref Contact c, Vector3 at, Vector3 v, Vector3 gravity, float dt, bool lastPass)
    {
        if (!(c.InvMassSide > 0)) return; // not "<= 0": a NaN mass skips the grip too
        var friction = w.Sliding ? c.Across.SlideGrip : c.Across.Grip;
        float longMax = MathF.Max(1e-6f, c.Along.Grip * c.LoadImpulse);
        float used = MathF.Min(1f, MathF.Abs(c.Drive + c.Brake) / longMax);
        float sideMax = friction * c.LoadImpulse * MathF.Sqrt(MathF.Max(0, 1 - used * used * 0.75f));
        float vs = Vector3.Dot(v, c.Side) + Vector3.Dot(gravity, c.Side) * dt;
        float wanted = c.Side_ - vs / c.InvMassSide;
        float total = Math.Clamp(wanted, -sideMax, sideMax);
        float delta = total - c.Side_;
        c.Side_ = total;
        if (delta != 0) _body.ApplyImpulse(c.Side * delta, at);
        if (lastPass)
        {
            // Slide with hysteresis: it starts past peak grip and ends once slide grip holds again.
            float peak = c.Across.Grip * c.LoadImpulse, slide = c.Across.SlideGrip * c.LoadImpulse;
            if (!w.Sliding && MathF.Abs(wanted) > peak * 1.001f) w.Sliding = true;
            else if (w.Sliding && MathF.Abs(wanted) < slide * 0.98f) w.Sliding = false;
        }
    }

    /// <summary>
    /// A wheel's spin and slip readouts after the substep: in the air it spins down under its brake and a little drag;
    /// on the ground it rolls with the patch, stops when the brake locks it, or spins up past the grip under power.
    /// </summary>
    void SpinAndSlip(WheelCollider w, ref Contact c, float dt)
    {
        float r = w.CurrentTuning.Radius;
        float inertia = MathF.Max(0.05f, w.Settings.Inertia);
        if (!c.Grounded)
        {
            float omega = w.AngularVelocity + w.MotorTorque / inertia * dt;
            float brake = (MathF.Max(0, w.BrakeTorque) + 5f) / inertia * dt;
            omega = MathF.Abs(omega) <= brake ? 0 : omega - MathF.Sign(omega) * brake;
            w.AngularVelocity = omega;
            w.SidewaysSlip = 0;
            w.ForwardSlip = 0;
            return;
        }
        var v = _body.GetPointVelocity(c.Point);
        float vf = Vector3.Dot(v, c.Forward);
        w.SidewaysSlip = Vector3.Dot(v, c.Side);
        float rolling = vf / r;
        bool locked = c.BrakeLimit > 0 && MathF.Abs(c.Brake) >= c.BrakeLimit * 0.999f && w.BrakeTorque / r * dt > c.BrakeLimit;
        if (locked) w.AngularVelocity = 0;
        else if (c.Spinning)
        {
            float excess = MathF.Max(0, MathF.Abs(w.MotorTorque) - MathF.Abs(c.Drive) / dt * r) / inertia * dt;
            float spin = w.AngularVelocity + MathF.Sign(w.MotorTorque) * excess;
            float cap = MathF.Abs(rolling) + 60f;
            w.AngularVelocity = Math.Clamp(spin, -cap, cap);
        }
        else w.AngularVelocity = rolling;
        w.ForwardSlip = w.AngularVelocity * r - vf;
    }

    /// <summary>
    /// NOTE: Jitter2 gives a body no gravity while it still reads as asleep, nor in the first step it is awake again,
    /// but the springs' impulses land all the same: they would throw the vehicle up by g·dt every such substep (a hop
    /// of a centimetre that unloads the tyres), so the wheels put that gravity in themselves.
    /// </summary>
    void GravityWhileWaking(RigidBody jb, PhysicsWorld world, bool activeAtStart, Vector3 gravity, float dt)
    {
        if ((!activeAtStart || _wokenInStep == world.StepCount) && gravity != Vector3.Zero) _body.ApplyImpulse(gravity * (jb.Mass * dt));
    }

    /// <summary>
    /// Puts a vehicle that has stood still, undriven and on its wheels, to sleep. Jitter2 never sends it to sleep by
    /// itself, because the spring impulses of every substep keep it moving a little inside the step.
    /// </summary>
    void Park(RigidBody jb, bool driven, Vector3 velocity, Vector3 turn, float dt)
    {
        bool grounded = true;
        foreach (var w in _wheels) grounded &= w.IsGrounded;
        bool still = velocity.Length() < RestSpeed && turn.Length() < RestTurn;
        if (driven || !grounded || !still || jb.Constraints.Count > 0 || !TouchingOnlyStillBodies(jb)) { _restSeconds = 0; _parkPending = false; return; }
        _restSeconds += dt;
        if (_restSeconds < ParkAfterSeconds || jb.Island is null) return;
        _restSeconds = 0;
        _parkPending = true; // carried out when the step is over (OnStepEnd)
    }

    /// <summary>
    /// Whether every body touching this one is at rest too: parking puts the whole island to sleep, which must not
    /// stop a crate that is still sliding off the roof. (A hitched vehicle, held by a joint, is never parked.)
    /// </summary>
    static bool TouchingOnlyStillBodies(RigidBody jb)
    {
        var others = jb.Connections;
        for (int i = 0; i < others.Count; i++)
        {
            var o = others[i];
            if (o.MotionType != MotionType.Dynamic) continue;
            if (((Vector3)o.Velocity).Length() >= RestSpeed || ((Vector3)o.AngularVelocity).Length() >= RestTurn) return false;
        }
        return true;
    }

    void Suspension(WheelCollider w, ref Contact c, float dt, PhysicsWorld world)
    {
        float r = w.CurrentTuning.Radius;
        float travel = w.CurrentTuning.SpringLength;
        var up = w.Up;
        var mount = w.MountPoint;
        c.Grounded = false;
        c.LoadImpulse = 0;
        c.Drive = c.Brake = c.Side_ = 0;

        JVector origin = mount, dir = -up;
        // A plain ray first (cheap); a thin sphere sweep only where the ray may have slipped through a mesh edge or
        // vertex (the wheel was on the ground a substep ago) or started inside something.
        bool hit = world.World.DynamicTree.RayCast(origin, dir, travel + r, _rayPre, null, out var proxy, out var normal, out float lambda);
        JVector pointB = origin + dir * lambda;
        if ((!hit && w.IsGrounded) || (hit && lambda <= 0))
            hit = world.World.DynamicTree.SweepCastSphere(ProbeRadius, origin, dir, travel + r, _pre, null,
                out proxy, out _, out pointB, out normal, out lambda);
        if (!hit)
        {
            w.IsGrounded = false;
            w.IsOverExtended = true;
            w.IsBottomedOut = false;
            w.CurrentSpringLength = travel;
            w.Load = 0;
            w.GroundCollider = null;
            return;
        }

        Vector3 n = normal;
        if (n.LengthSquared() < 1e-12f) n = up;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, up) < 0) n = -n;
        Vector3 groundPoint = lambda <= 0 ? mount - up * (r * 0.5f) : (Vector3)pointB;
        float distance = MathF.Max(0, Vector3.Dot(mount - groundPoint, up));
        if (distance > travel + r) { w.IsGrounded = false; w.IsOverExtended = true; w.CurrentSpringLength = travel; w.Load = 0; return; }

        float spring = Math.Clamp(distance - r, 0, travel);
        float compression = travel - spring;
        float stiffness = w.CurrentTuning.SpringMaxForce / travel;
        var pointVelocity = _body.GetPointVelocity(mount);
        float closing = -Vector3.Dot(pointVelocity, up); // > 0 while the spring compresses
        float force = stiffness * compression + w.CurrentTuning.Damper * closing;
        force = MathF.Max(0, force);
        float impulse = force * dt;

        // Past the end of travel the bump stop takes over: stop the fall and push out of the ground.
        bool bottomed = distance - r <= 0.0005f;
        if (bottomed)
        {
            float inv = _body.InverseEffectiveMass(mount, up);
            float penetration = MathF.Max(0, r - distance);
            float stopSpeed = MathF.Max(0, closing - impulse * inv);
            if (inv > 0) impulse += stopSpeed / inv + penetration * 0.2f / dt / inv * 0.25f;
        }

        _body.ApplyImpulse(up * impulse, mount);

        w.IsGrounded = true;
        w.IsBottomedOut = bottomed;
        w.IsOverExtended = false;
        w.CurrentSpringLength = spring;
        w.Load = impulse / dt;
        w.GroundPoint = groundPoint;
        w.GroundNormal = n;
        w.GroundCollider = world.ColliderOf(proxy);
        GripOnGround(w, ref c, n, groundPoint);

        var forward = w.Forward;
        forward -= n * Vector3.Dot(forward, n);
        if (forward.LengthSquared() < 1e-8f) forward = Vector3.Cross(n, w.Transform.Right);
        forward = Vector3.Normalize(forward);
        var side = Vector3.Normalize(Vector3.Cross(forward, n));

        c.Grounded = true;
        c.Point = groundPoint;
        c.Normal = n;
        c.Forward = forward;
        c.Side = side;
        // Tyre forces act at the patch, so the body rolls and pitches under load as a real one does.
        c.Arm = Vector3.Zero;
        c.LoadImpulse = MathF.Min(impulse, 4f * w.CurrentTuning.SpringMaxForce * dt);
        c.InvMassForward = _body.InverseEffectiveMass(groundPoint + c.Arm, forward);
        c.InvMassSide = _body.InverseEffectiveMass(groundPoint + c.Arm, side);
    }

    /// <summary>
    /// The tyre's figures on the ground it stands on: its own grip times the surface's, its rolling resistance plus
    /// the surface's; on natural ground (a terrain) steeper than that grip holds, the slide grip throughout and a
    /// drag of the slide grip (<see cref="SurfaceGrip"/>).
    /// </summary>
    static void GripOnGround(WheelCollider w, ref Contact c, Vector3 normal, Vector3 groundPoint)
    {
        var collider = w.GroundCollider;
        var surface = collider?.SurfaceAt(groundPoint) ?? GroundSurface.Dirt;
        w.Surface = surface;
        var s = SurfaceGrip.Of(surface);
        var along = w.CurrentTuning.ForwardFriction;
        var across = w.CurrentTuning.SidewaysFriction;
        c.Along = new WheelFriction(along.Grip * s.Grip, along.SlideGrip * s.Slide);
        c.Across = new WheelFriction(across.Grip * s.Grip, across.SlideGrip * s.Slide);
        c.Rolling = w.CurrentTuning.RollingResistance + s.RollingResistance;
        if (collider is not TerrainCollider) return;
        float up = MathF.Max(1e-3f, normal.Y);
        float slope = MathF.Sqrt(MathF.Max(0, 1 - up * up)) / up; // tangent of the ground's slope
        if (slope <= c.Along.Grip) return;
        c.Along = new WheelFriction(c.Along.SlideGrip, c.Along.SlideGrip);
        c.Across = new WheelFriction(c.Across.SlideGrip, c.Across.SlideGrip);
        c.Rolling = MathF.Max(c.Rolling, c.Along.SlideGrip);
    }

    bool AcceptProbe(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody == _probeSelf) return false;
        var c = _body.Runtime.Physics.ColliderOf(s);
        if (c is null || c.IsTrigger) return false;
        return _body.Runtime.Physics.LayersCollide(_probeLayer, c.GameObject.Layer);
    }
}
