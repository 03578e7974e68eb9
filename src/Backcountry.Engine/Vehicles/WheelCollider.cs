using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;

namespace Backcountry.Engine.Vehicles;

/// <summary>Grip of a tyre in one direction: friction coefficients while gripping and while sliding.</summary>
/// <param name="Grip">Peak friction coefficient (force / load), about 1 for off-road tyres on dirt.</param>
/// <param name="SlideGrip">Friction coefficient once the tyre slides; lower than <paramref name="Grip"/> so slides feel loose.</param>
public readonly record struct WheelFriction(float Grip = 1f, float SlideGrip = 0.8f);

/// <summary>
/// The wheel record: the tyre radius the wheel rolls on (the <see cref="WheelCollider.Tuning"/>'s radius) and the
/// wheel's spin inertia. <see cref="WheelCollider.ResetSettingsFromComponent"/> copies the component's authoring
/// radius into it; <see cref="WheelCollider.Restart"/> restarts the wheel from it.
/// </summary>
public sealed class WheelSettings
{
    readonly WheelCollider _wheel;

    internal WheelSettings(WheelCollider wheel) => _wheel = wheel;

    /// <summary>Rolling radius of the tyre in metres: the radius of the wheel's <see cref="WheelCollider.Tuning"/>.</summary>
    public float TyreRadius
    {
        get => _wheel.Tuning.Radius;
        set => _wheel.SetTyreRadius(value);
    }
    /// <summary>Mass of wheel and tyre in kg (spin inertia only; the body carries the weight).</summary>
    public float WheelMass { get; set; } = 20f;
    /// <summary>Spin inertia in kg·m², from radius and mass.</summary>
    public float Inertia => 0.5f * WheelMass * TyreRadius * TyreRadius;
}

/// <summary>
/// One wheel of a vehicle: a ray-cast suspension (spring and damper along the wheel's up), a tyre with longitudinal
/// and lateral grip and slip, motor and brake torque and a steering angle. Its object's position is the top of the
/// suspension travel; the hub hangs <see cref="CurrentSpringLength"/> below it. The wheels of one rigidbody are
/// solved together every physics substep (impulses, so a force acts in the substep it is computed for).
/// </summary>
public sealed class WheelCollider : Behaviour
{
    WheelTuning _tuning = new();
    float _radius = 0.4f;
    float _steer;
    Rigidbody? _rigidbody;
    float _spinAngleDegrees;

    public WheelCollider() => Settings = new WheelSettings(this);

    // ---- tuning ----

    /// <summary>
    /// The tuning the wheel rolls on: radius, suspension and grip. Assigning it applies at once (see
    /// <see cref="WheelTuning"/>) and makes its radius the authoring <see cref="Radius"/> too, so a later
    /// <see cref="ResetSettingsFromComponent"/> keeps it. The properties below read and write single values of it;
    /// every write wakes a parked vehicle.
    /// </summary>
    public WheelTuning Tuning
    {
        get => _tuning;
        set
        {
            Apply(value);
            _radius = _tuning.Radius;
        }
    }

    /// <summary>The tuning without a copy, for the solver.</summary>
    internal ref readonly WheelTuning CurrentTuning => ref _tuning;

    /// <summary>
    /// Authoring tyre radius in metres. The wheel rolls on <see cref="Tuning"/>'s radius (the record's
    /// <see cref="WheelSettings.TyreRadius"/>); <see cref="ResetSettingsFromComponent"/> copies this value there.
    /// </summary>
    public float Radius { get => _radius; set => _radius = MathF.Max(0.05f, value); }

    /// <summary>Suspension travel in metres: the spring's length at full extension.</summary>
    public float SpringLength { get => _tuning.SpringLength; set => Apply(_tuning with { SpringLength = value }); }

    /// <summary>Spring force in newtons at full compression (the stiffness is this over <see cref="SpringLength"/>).</summary>
    public float SpringMaxForce { get => _tuning.SpringMaxForce; set => Apply(_tuning with { SpringMaxForce = value }); }

    /// <summary>Damper in N·s/m of compression speed.</summary>
    public float Damper { get => _tuning.Damper; set => Apply(_tuning with { Damper = value }); }

    /// <summary>Sideways offset of the rim in metres, outwards from the body's centre line.</summary>
    public float RimOffset { get => _tuning.RimOffset; set => Apply(_tuning with { RimOffset = value }); }

    public WheelFriction ForwardFriction { get => _tuning.ForwardFriction; set => Apply(_tuning with { ForwardFriction = value }); }
    public WheelFriction SidewaysFriction { get => _tuning.SidewaysFriction; set => Apply(_tuning with { SidewaysFriction = value }); }

    /// <summary>Rolling resistance as a fraction of the load.</summary>
    public float RollingResistance { get => _tuning.RollingResistance; set => Apply(_tuning with { RollingResistance = value }); }

    /// <summary>The wheel record: the tyre radius rolled on and the spin inertia.</summary>
    public WheelSettings Settings { get; }

    /// <summary>The drawn wheel: it follows the suspension, the steering and the spin; its local scale is left to the caller.</summary>
    public GameObject? Visual { get; set; }

    // ---- control ----

    /// <summary>Drive torque at the axle in N·m; negative drives backwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque in N·m (≥ 0).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering angle in degrees about the wheel's up; positive turns right.</summary>
    public float SteerAngle { get => _steer; set => _steer = float.IsFinite(value) ? Math.Clamp(value, -80, 80) : 0; }

    // ---- state, refreshed every substep ----

    /// <summary>Spin in revolutions per minute; positive rolling forwards.</summary>
    public float RotationSpeed => AngularVelocity * 60f / (2 * MathF.PI);

    /// <summary>Spin in rad/s.</summary>
    public float AngularVelocity { get; internal set; }

    public bool IsGrounded { get; internal set; }

    /// <summary>Length of the spring now, in metres (0 compressed … <see cref="SpringLength"/> extended).</summary>
    public float CurrentSpringLength { get; internal set; }

    /// <summary>The spring is fully compressed: the bump stop carries the load.</summary>
    public bool IsBottomedOut { get; internal set; }

    /// <summary>The spring is fully extended: the wheel hangs in the air.</summary>
    public bool IsOverExtended { get; internal set; } = true;

    /// <summary>Load on the tyre in newtons (the spring and damper force).</summary>
    public float Load { get; internal set; }

    /// <summary>Sliding speed of the contact patch, sideways and along the tyre, in m/s.</summary>
    public float SidewaysSlip { get; internal set; }
    public float ForwardSlip { get; internal set; }

    /// <summary>Ground under the wheel while grounded.</summary>
    public Vector3 GroundPoint { get; internal set; }
    public Vector3 GroundNormal { get; internal set; } = Vector3.UnitY;
    public Collider? GroundCollider { get; internal set; }

    /// <summary>What the ground under the wheel is made of (<see cref="GroundCollider"/>'s surface there); kept from the last contact while airborne.</summary>
    public GroundSurface Surface { get; internal set; }

    /// <summary>The suspension's up direction in world space.</summary>
    public Vector3 Up => Transform.Up;

    /// <summary>World position of the wheel's hub (centre).</summary>
    public Vector3 WorldPosition => MountPoint - Up * CurrentSpringLength;

    /// <summary>The rigidbody this wheel belongs to.</summary>
    public Rigidbody? AttachedRigidbody => _rigidbody;

    /// <summary>Top of the suspension in world space, rim offset included.</summary>
    internal Vector3 MountPoint => Transform.Position + OutwardDirection * _tuning.RimOffset;

    Vector3 OutwardDirection => _tuning.RimOffset == 0 ? Vector3.Zero : _rigidbody is null ? Transform.Right : _rigidbody.Transform.Right * _side;
    float _side = 1;

    /// <summary>The wheel's rolling direction in world space (steering included).</summary>
    public Vector3 Forward => Vector3.Transform(Transform.Forward, Quaternion.CreateFromAxisAngle(Up, -_steer * MathEx.Deg2Rad));

    internal bool Sliding;

    /// <summary>The wheels of this wheel's rigidbody, solved together each substep; kept after the wheel is disabled.</summary>
    internal WheelGroup? Group { get; private set; }

    protected internal override void Awake() => ResetSettingsFromComponent();

    protected internal override void OnEnable()
    {
        _rigidbody = GetComponentInParent<Rigidbody>();
        if (_rigidbody is null)
        {
            Log.Warning($"WheelCollider on '{Name}' has no Rigidbody above it and does nothing.");
            return;
        }
        Group = WheelGroup.For(_rigidbody, this);
        Group.Add(this);
        _side = _rigidbody.Transform.InverseTransformPoint(Transform.Position).X < 0 ? -1 : 1;
        CurrentSpringLength = _tuning.SpringLength;
    }

    protected internal override void OnDisable()
    {
        Group?.Remove(this); // the group is kept, so that the wheel finds it again when enabled
        _rigidbody = null;
        IsGrounded = false;
    }

    protected internal override void LateUpdate() => UpdateVisual(Time.DeltaTime);

    /// <summary>Copies the component's authoring radius into the wheel record (the radius the wheel rolls on).</summary>
    public void ResetSettingsFromComponent() => SetTyreRadius(_radius);

    /// <summary>The radius rolled on, leaving the authoring <see cref="Radius"/> as it is.</summary>
    internal void SetTyreRadius(float radius) => Apply(_tuning with { Radius = radius });

    /// <summary>Takes a new tuning and wakes a parked body, so the new suspension settles at once.</summary>
    void Apply(WheelTuning tuning)
    {
        _tuning = tuning.Clamped();
        _rigidbody?.WakeUp();
    }

    /// <summary>Starts the wheel afresh from its record: spin stopped, spring extended, no slide.</summary>
    public void Restart()
    {
        AngularVelocity = 0;
        Sliding = false;
        IsGrounded = false;
        IsBottomedOut = false;
        IsOverExtended = true;
        CurrentSpringLength = _tuning.SpringLength;
        Load = 0;
        UpdateVisual(0);
    }

    /// <summary>Places the visual at the hub, turned by the steering and the spin.</summary>
    void UpdateVisual(float dt)
    {
        _spinAngleDegrees = MathEx.Wrap360(_spinAngleDegrees + RotationSpeed * 6f * dt);
        if (Visual is null || Visual.IsDestroyed) return;
        var baseRotation = Transform.Rotation;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -_steer * MathEx.Deg2Rad);
        // Rolling forwards (−Z) turns the wheel about −X in its own frame.
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_spinAngleDegrees * MathEx.Deg2Rad);
        Visual.Transform.SetPositionAndRotation(WorldPosition, baseRotation * steer * spin);
    }
}
