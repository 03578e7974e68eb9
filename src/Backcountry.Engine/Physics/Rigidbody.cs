using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Backcountry.Engine.Physics;

/// <summary>
/// Makes its object a moving body: the colliders on it and on its children compound into one Jitter2 body.
/// The body follows the transform when code moves the transform, and the transform follows the body after each
/// fixed step. Drag and angular drag are per second: velocity shrinks by the factor 1 / (1 + drag · dt) each step.
/// </summary>
public sealed class Rigidbody : Core.Component
{
    float _mass = 1, _drag, _angularDrag = 0.05f, _friction = 0.5f;
    bool _kinematic, _useGravity = true;
    Vector3 _customCom;
    Vector3 _force, _torque;
    int _syncedVersion = -1;
    int _interpolatedVersion = -1;
    Vector3 _previousPosition, _currentPosition;
    Quaternion _previousRotation = Quaternion.Identity, _currentRotation = Quaternion.Identity;
    bool _hasPrevious;
    float _dampingDt = -1;

    /// <summary>The Jitter2 body while enabled.</summary>
    internal PhysicsBody? Body { get; private set; }

    /// <summary>Mass in kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(value, 1e-3f); Body?.MarkDirty(); }
    }

    /// <summary>Linear drag per second (0 none; 1 loses about 63 % of the speed in a second).</summary>
    public float Drag { get => _drag; set { _drag = MathF.Max(0, value); _dampingDt = -1; } }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0, value); _dampingDt = -1; } }

    /// <summary>Friction of the body's surfaces against others (0–1 or more).</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0, value); if (Body is not null) Body.Jitter.Friction = _friction; }
    }

    /// <summary>A kinematic body is moved only by code and pushes dynamic bodies without being pushed.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (Body is null) return;
            Body.Jitter.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { Body.Jitter.Velocity = JVector.Zero; Body.Jitter.AngularVelocity = JVector.Zero; }
            Body.Jitter.SetActivationState(true);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body is not null) { Body.Jitter.AffectedByGravity = value; Body.Jitter.SetActivationState(true); } }
    }

    /// <summary>Velocity of the centre of mass in m/s.</summary>
    public Vector3 Velocity
    {
        get => Body?.Jitter.Velocity ?? Vector3.Zero;
        set { if (Body is not null) { Body.Jitter.Velocity = value; Body.Jitter.SetActivationState(true); } }
    }

    /// <summary>Angular velocity in rad/s (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.Jitter.AngularVelocity ?? Vector3.Zero;
        set { if (Body is not null) { Body.Jitter.AngularVelocity = value; Body.Jitter.SetActivationState(true); } }
    }

    /// <summary>Forward (−Z) component of the velocity in the body's own frame, m/s; negative when rolling backwards.</summary>
    public float ForwardSpeed => Vector3.Dot(Velocity, Transform.Forward);

    /// <summary>Centre of mass in the object's space. Setting it fixes it there until <see cref="ResetCenterOfMass"/>.</summary>
    public Vector3 CenterOfMass
    {
        get { EnsureBuilt(); return Body?.CenterOfMass ?? _customCom; }
        set { _customCom = value; HasCustomCenterOfMass = true; Body?.MarkDirty(); }
    }

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get { EnsureBuilt(); return Body is not null ? (Vector3)Body.Jitter.Position : Transform.Position; }
    }

    /// <summary>Colliders added or changed since the last step are built in now, so mass and centre are current.</summary>
    void EnsureBuilt()
    {
        if (Body is { ShapesDirty: true }) Runtime.Physics.FlushChanges();
    }

    internal bool HasCustomCenterOfMass { get; private set; }
    internal Vector3 CustomCenterOfMass => _customCom;

    /// <summary>Puts the centre of mass back at the one computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        HasCustomCenterOfMass = false;
        Body?.MarkDirty();
    }

    /// <summary>True while the body sleeps (at rest for a second); any force or velocity change wakes it.</summary>
    public bool IsSleeping => Body is not null && !Body.Jitter.IsActive;

    public void WakeUp() => Body?.Jitter.SetActivationState(true);

    /// <summary>Velocity in m/s of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is null) return Vector3.Zero;
        var jb = Body.Jitter;
        return (Vector3)jb.Velocity + Vector3.Cross(jb.AngularVelocity, worldPoint - (Vector3)jb.Position);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _kinematic || !IsFinite(force) || force == Vector3.Zero) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: ApplyImpulse(force); break;
            case ForceMode.VelocityChange: ApplyImpulse(force * _mass); break;
        }
        Body.Jitter.SetActivationState(true);
    }

    /// <summary>A force at a world point: it pushes the centre of mass and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _kinematic || !IsFinite(force) || !IsFinite(worldPoint) || force == Vector3.Zero) return;
        var arm = worldPoint - WorldCenterOfMass;
        switch (mode)
        {
            case ForceMode.Force: _force += force; _torque += Vector3.Cross(arm, force); break;
            case ForceMode.Acceleration: _force += force * _mass; _torque += Vector3.Cross(arm, force * _mass); break;
            case ForceMode.Impulse: ApplyImpulse(force, worldPoint); break;
            case ForceMode.VelocityChange: ApplyImpulse(force * _mass, worldPoint); break;
        }
        Body.Jitter.SetActivationState(true);
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Transform.TransformDirection(localForce), mode);

    /// <summary>A torque in N·m (world axes), applied over the next fixed step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (Body is null || _kinematic || !IsFinite(torque)) return;
        _torque += torque;
        Body.Jitter.SetActivationState(true);
    }

    /// <summary>An immediate impulse in N·s at a world point (substep handlers such as the wheels use it).</summary>
    internal void ApplyImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (Body is null) return;
        EnsureBuilt();
        var jb = Body.Jitter;
        JVector j = impulse, p = worldPoint;
        if (jb.IsActive) { jb.ApplyImpulse(j, p, false); return; }
        // A sleeping body ignores impulses; writing its velocities wakes it and keeps them.
        jb.Velocity += j * (1f / jb.Mass);
        jb.AngularVelocity += JVector.Transform(JVector.Cross(p - jb.Position, j), jb.Data.InverseInertiaWorld);
    }

    internal void ApplyImpulse(Vector3 impulse)
    {
        if (Body is null) return;
        EnsureBuilt();
        var jb = Body.Jitter;
        JVector j = impulse;
        if (jb.IsActive) jb.ApplyImpulse(j, false);
        else jb.Velocity += j * (1f / jb.Mass);
    }

    /// <summary>
    /// How much a unit impulse along <paramref name="direction"/> at <paramref name="worldPoint"/> changes the
    /// point's own velocity along it (1/m plus the turning part), in 1/kg.
    /// </summary>
    internal float InverseEffectiveMass(Vector3 worldPoint, Vector3 direction)
    {
        if (Body is null || _kinematic) return 0;
        var jb = Body.Jitter;
        var r = worldPoint - (Vector3)jb.Position;
        var rxn = Vector3.Cross(r, direction);
        JVector w = JVector.Transform(rxn, jb.Data.InverseInertiaWorld);
        return 1f / jb.Mass + Vector3.Dot(rxn, w);
    }

    protected internal override void OnEnable()
    {
        Body = Runtime.Physics.CreateBody(this);
        var jb = Body.Jitter;
        jb.MotionType = _kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = _useGravity;
        jb.Friction = _friction;
        jb.Restitution = 0;
        _dampingDt = -1;
        Body.MarkDirty();
        Teleport();
        Runtime.Physics.ReattachColliders(Transform);
    }

    protected internal override void OnDisable() => Release();
    protected internal override void OnDestroy() => Release();

    void Release()
    {
        if (Body is null) return;
        var body = Body;
        Body = null;
        var colliders = body.Colliders.ToArray();
        foreach (var c in colliders) body.RemoveCollider(c);
        Runtime.Physics.DestroyBody(body);
        // Colliders still enabled move to a rigidbody above, or become static.
        foreach (var c in colliders) if (c.IsActiveAndEnabled) Runtime.Physics.Attach(c);
    }

    internal void OnShapesRebuilt()
    {
        Teleport();
        _dampingDt = -1;
    }

    /// <summary>Places the body at the transform (centre of mass offset included) and wakes it.</summary>
    void Teleport()
    {
        if (Body is null) return;
        var jb = Body.Jitter;
        var rot = Transform.Rotation;
        jb.Orientation = rot;
        jb.Position = Transform.Position + Vector3.Transform(Body.CenterOfMass, rot);
        jb.SetActivationState(true);
        _syncedVersion = Transform.Version;
    }

    /// <summary>The position after the last physics step (or where code put it since), not the pose drawn between steps.</summary>
    public Vector3 SimulatedPosition => DrawnOnly ? _currentPosition : Transform.Position;

    /// <summary>The rotation after the last physics step (or where code put it since), not the pose drawn between steps.</summary>
    public Quaternion SimulatedRotation => DrawnOnly ? _currentRotation : Transform.Rotation;

    bool DrawnOnly => _interpolatedVersion >= 0 && Transform.Version == _interpolatedVersion;

    /// <summary>Draw moving bodies between their last two steps (smooth when frames and steps do not line up).</summary>
    public bool Interpolate { get; set; } = true;

    /// <summary>Before the world steps: follow a transform moved by code, refresh damping for the step length.</summary>
    internal void BeforeStep(float dt)
    {
        if (Body is null) return;
        if (_interpolatedVersion >= 0 && Transform.Version == _interpolatedVersion)
        {
            // Only the drawn pose moved: put the simulated one back.
            Transform.SetPositionAndRotation(_currentPosition, _currentRotation);
            _syncedVersion = Transform.Version;
        }
        _interpolatedVersion = -1;
        if (Transform.Version != _syncedVersion) { Teleport(); _hasPrevious = false; }
        if (_dampingDt != dt)
        {
            _dampingDt = dt;
            float lin = 1f - 1f / (1f + _drag * dt), ang = 1f - 1f / (1f + _angularDrag * dt);
            Body.Jitter.Damping = (Math.Clamp(lin, 0, 1), Math.Clamp(ang, 0, 1));
        }
    }

    /// <summary>Forces and torques gathered since the last step, as impulses over one substep.</summary>
    internal void ApplyAccumulatedForces(float dt)
    {
        if (Body is null || (_force == Vector3.Zero && _torque == Vector3.Zero)) return;
        var jb = Body.Jitter;
        if (_force != Vector3.Zero) ApplyImpulse(_force * dt);
        if (_torque != Vector3.Zero) jb.AngularVelocity += JVector.Transform(_torque * dt, jb.Data.InverseInertiaWorld);
    }

    /// <summary>After the world steps: the transform follows the body.</summary>
    internal void AfterStep()
    {
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
        if (Body is null || _kinematic) return;
        var jb = Body.Jitter;
        if (!jb.IsActive && _syncedVersion == Transform.Version)
        {
            _previousPosition = _currentPosition;
            _previousRotation = _currentRotation;
            return;
        }
        Quaternion rot = jb.Orientation;
        rot = Quaternion.Normalize(rot);
        var pos = (Vector3)jb.Position - Vector3.Transform(Body.CenterOfMass, rot);
        if (!_hasPrevious) { _currentPosition = pos; _currentRotation = rot; _hasPrevious = true; }
        _previousPosition = _currentPosition;
        _previousRotation = _currentRotation;
        _currentPosition = pos;
        _currentRotation = rot;
        Transform.SetPositionAndRotation(pos, rot);
        _syncedVersion = Transform.Version;
    }

    /// <summary>Shows the pose <paramref name="alpha"/> of the way from the previous step to the last one.</summary>
    internal void ShowInterpolated(float alpha)
    {
        if (!Interpolate || Body is null || _kinematic || !_hasPrevious) return;
        int version = Transform.Version;
        if (version != _syncedVersion && version != _interpolatedVersion) return; // moved by code since: leave it
        if (_previousPosition == _currentPosition && _previousRotation == _currentRotation) return;
        var pos = Vector3.Lerp(_previousPosition, _currentPosition, alpha);
        var rot = Quaternion.Slerp(_previousRotation, _currentRotation, alpha);
        Transform.SetPositionAndRotation(pos, rot);
        _interpolatedVersion = Transform.Version;
        _syncedVersion = -2; // anything but the drawn pose counts as moved by code
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
