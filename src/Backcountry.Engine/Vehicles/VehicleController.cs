using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;

namespace Backcountry.Engine.Vehicles;

/// <summary>One wheel of a <see cref="VehicleController"/>: whether it steers and whether the engine drives it.</summary>
public sealed class VehicleWheel
{
    public required WheelCollider Collider { get; init; }
    public bool Steer { get; init; }
    public bool Power { get; init; }
    /// <summary>The handbrake acts on this wheel.</summary>
    public bool Handbrake { get; init; }
}

/// <summary>
/// The menu flow's vehicle controller: turns throttle, steering and handbrake into wheel torques and steering
/// angles, with an engine that can be started and killed, a fuel tank, an anti-roll bar per axle, a reset that
/// sets the vehicle upright where it is, and the vehicle's chase-view settings. The player's vehicle reads the
/// virtual input rig ("Horizontal", "Vertical", button "Space"), which the keyboard, gamepad, on-screen controls and
/// scripts all feed; an AI vehicle gets its controls from <see cref="SetControls"/>. Runs once per fixed step.
/// </summary>
public sealed class VehicleController : Behaviour
{
    public const float FullTank = 100f;

    /// <summary>The wheels in axle pairs: 0 and 1 form the first axle (left, right), 2 and 3 the second, and so on.</summary>
    public List<VehicleWheel> Wheels { get; } = new();

    /// <summary>Drive torque per powered wheel at full throttle, N·m.</summary>
    public float MaxMotorTorque { get; set; } = 900f;
    /// <summary>Brake torque per wheel at full brake, N·m.</summary>
    public float MaxBrakeTorque { get; set; } = 2200f;
    /// <summary>Handbrake torque on the handbrake wheels, N·m.</summary>
    public float HandbrakeTorque { get; set; } = 5000f;
    /// <summary>Top speed forwards in m/s: the engine's torque fades to nothing there.</summary>
    public float TopSpeed { get; set; } = 30f;
    /// <summary>Top speed in reverse, m/s.</summary>
    public float ReverseTopSpeed { get; set; } = 8f;
    /// <summary>Steering angle at standstill and at <see cref="TopSpeed"/>, degrees.</summary>
    public float MaxSteerAngle { get; set; } = 35f;
    public float MinSteerAngle { get; set; } = 14f;
    /// <summary>Degrees per second the steered wheels turn towards the wanted angle.</summary>
    public float SteerSpeed { get; set; } = 160f;
    /// <summary>Anti-roll stiffness: force in newtons per metre of spring-length difference across an axle.</summary>
    public float AntiRollForce { get; set; } = 18000f;

    /// <summary>Read the virtual input rig (the player's vehicle); false for vehicles driven by <see cref="SetControls"/>.</summary>
    public bool UsePlayerInput { get; set; } = true;

    /// <summary>The chase view the follow camera uses for this vehicle.</summary>
    public ChaseView chaseView { get; } = new();

    /// <summary>Fuel in units, 0 to 100.</summary>
    public float FuelTank
    {
        get => _fuel;
        set => _fuel = float.IsFinite(value) ? Math.Clamp(value, 0, FullTank) : 0;
    }

    /// <summary>Whether driving burns fuel.</summary>
    public bool ConsumeFuel { get; set; }
    /// <summary>Fuel units burnt per second at full throttle (a tenth of that at idle).</summary>
    public float FuelPerSecond { get; set; } = 0.8f;

    public bool EngineRunning { get; private set; } = true;

    /// <summary>Set to ask for a reset; <see cref="ResetCar"/> clears it.</summary>
    public bool respawn;

    /// <summary>Engine speed in revolutions per minute, for the engine sound.</summary>
    public float EngineRpm { get; private set; }
    public const float IdleRpm = 850f, RedlineRpm = 6000f;

    /// <summary>Controls of this step: steering −1…1 (right positive), throttle −1…1, handbrake.</summary>
    public float Steering { get; private set; }
    public float Throttle { get; private set; }
    public bool HandbrakeHeld { get; private set; }

    /// <summary>Forward speed in m/s (negative backwards).</summary>
    public float ForwardSpeed => _body?.ForwardSpeed ?? 0;

    public Rigidbody? Body => _body;

    /// <summary>Drive the <see cref="EngineSound"/> on this object (if any) with <see cref="EngineRpm"/>.</summary>
    public bool FeedEngineSound { get; set; } = true;

    /// <summary>Raised when the tank runs dry and the engine dies.</summary>
    public event Action? FuelEmptied;

    Rigidbody? _body;
    EngineSound? _sound;
    float _fuel = FullTank;
    float _aiSteer, _aiThrottle;
    bool _aiHandbrake;
    float _steerAngle;

    protected internal override void Awake() => _body = GetComponent<Rigidbody>();

    protected internal override void OnEnable()
    {
        _body ??= GetComponent<Rigidbody>();
        _sound = GetComponent<EngineSound>();
        if (chaseView.automatic) chaseView.SizeFrom(ComputeBounds());
    }

    protected internal override void FixedUpdate()
    {
        if (_body is null) return;
        if (respawn) ResetCar();
        float dt = Time.FixedDeltaTime;
        ReadControls();
        float speed = _body.ForwardSpeed;

        float drive = 0, brake = 0;
        if (Throttle > 0.01f)
        {
            if (speed < -0.8f) brake = Throttle;      // rolling back: brake before driving on
            else drive = Throttle * TorqueFactor(speed, TopSpeed);
        }
        else if (Throttle < -0.01f)
        {
            if (speed > 0.8f) brake = -Throttle;      // moving forward: brake first
            else drive = Throttle * TorqueFactor(-speed, ReverseTopSpeed);
        }
        if (!EngineRunning) drive = 0;

        float wantedAngle = Steering * MathEx.Lerp(MaxSteerAngle, MinSteerAngle, MathF.Abs(speed) / MathF.Max(1, TopSpeed));
        _steerAngle = MathEx.MoveTowards(_steerAngle, wantedAngle, SteerSpeed * dt);

        int powered = 0;
        foreach (var w in Wheels) if (w.Power) powered++;
        foreach (var w in Wheels)
        {
            var wc = w.Collider;
            wc.MotorTorque = w.Power ? drive * MaxMotorTorque : 0;
            float b = brake * MaxBrakeTorque;
            if (HandbrakeHeld && w.Handbrake) b = MathF.Max(b, HandbrakeTorque);
            // Coasting with the engine engaged drags the powered wheels a little.
            if (w.Power && MathF.Abs(Throttle) < 0.01f) b = MathF.Max(b, MaxMotorTorque * 0.04f);
            wc.BrakeTorque = b;
            if (w.Steer) wc.SteerAngle = _steerAngle;
        }

        ApplyAntiRoll();
        UpdateEngine(dt, powered);
        if (FeedEngineSound && _sound is not null && !_sound.IsDestroyed) _sound.CurrentRpm = EngineRpm;
    }

    static float TorqueFactor(float speed, float top)
    {
        // Full pull up to 60 % of the top speed, fading to nothing at it.
        float x = speed / MathF.Max(0.1f, top);
        if (x <= 0.6f) return 1f;
        return MathEx.Clamp01((1f - x) / 0.4f);
    }

    void ReadControls()
    {
        if (UsePlayerInput)
        {
            var input = Runtime.Input;
            Steering = Math.Clamp(input.GetAxis("Horizontal"), -1, 1);
            Throttle = Math.Clamp(input.GetAxis("Vertical"), -1, 1);
            HandbrakeHeld = input.GetButton("Space");
        }
        else
        {
            Steering = _aiSteer;
            Throttle = _aiThrottle;
            HandbrakeHeld = _aiHandbrake;
        }
    }

    void ApplyAntiRoll()
    {
        if (_body is null || AntiRollForce <= 0) return;
        for (int i = 0; i + 1 < Wheels.Count; i += 2)
        {
            var left = Wheels[i].Collider;
            var right = Wheels[i + 1].Collider;
            if (!left.IsGrounded || !right.IsGrounded) continue;
            float force = (left.CurrentSpringLength - right.CurrentSpringLength) * AntiRollForce;
            if (MathF.Abs(force) < 1f) continue; // nothing to even out; leave a resting body asleep
            _body.AddForceAtPosition(-left.Up * force, left.WorldPosition);
            _body.AddForceAtPosition(right.Up * force, right.WorldPosition);
        }
    }

    void UpdateEngine(float dt, int powered)
    {
        float wheelRpm = 0;
        int grounded = 0;
        foreach (var w in Wheels)
        {
            if (!w.Power) continue;
            wheelRpm += MathF.Abs(w.Collider.RotationSpeed);
            if (w.Collider.IsGrounded) grounded++;
        }
        if (powered > 0) wheelRpm /= powered;
        if (!EngineRunning) { EngineRpm = MathEx.MoveTowards(EngineRpm, 0, 3000 * dt); return; }

        // Four gears over the speed range: the figure climbs and drops back on each change.
        float speedFraction = MathEx.Clamp01(MathF.Abs(ForwardSpeed) / MathF.Max(1, TopSpeed));
        float gearPosition = speedFraction * 4f;
        float inGear = gearPosition - MathF.Floor(MathF.Min(gearPosition, 3.999f));
        float target = IdleRpm + (RedlineRpm - IdleRpm) * (0.25f + 0.7f * inGear) * MathEx.Clamp01(speedFraction * 8f);
        if (grounded == 0 || (MathF.Abs(Throttle) > 0.1f && speedFraction < 0.05f)) target = MathF.Max(target, IdleRpm + 2500 * MathF.Abs(Throttle));
        EngineRpm = MathEx.Lerp(EngineRpm < IdleRpm * 0.5f ? IdleRpm : EngineRpm, target, MathEx.Damp(8f, dt));

        if (ConsumeFuel && _fuel > 0)
        {
            _fuel = MathF.Max(0, _fuel - FuelPerSecond * (0.1f + 0.9f * MathF.Abs(Throttle)) * dt);
            if (_fuel <= 0)
            {
                KillEngine();
                FuelEmptied?.Invoke();
            }
        }
    }

    // ---- operations ----

    /// <summary>Controls for a vehicle not driven by the player (<see cref="UsePlayerInput"/> false).</summary>
    public void SetControls(float steering, float throttle, bool handbrake = false)
    {
        _aiSteer = float.IsFinite(steering) ? Math.Clamp(steering, -1, 1) : 0;
        _aiThrottle = float.IsFinite(throttle) ? Math.Clamp(throttle, -1, 1) : 0;
        _aiHandbrake = handbrake;
    }

    /// <summary>Starts the engine; it will not run on an empty tank while fuel is consumed.</summary>
    public void StartEngine()
    {
        if (ConsumeFuel && _fuel <= 0) return;
        EngineRunning = true;
    }

    /// <summary>Stops the engine: no drive until <see cref="StartEngine"/>.</summary>
    public void KillEngine()
    {
        EngineRunning = false;
        foreach (var w in Wheels) w.Collider.MotorTorque = 0;
    }

    /// <summary>Sets the vehicle upright where it is, facing the way it faced, a little above the ground, at rest.</summary>
    public void ResetCar()
    {
        respawn = false;
        var t = Transform;
        var forward = t.Forward;
        forward.Y = 0;
        if (forward.LengthSquared() < 1e-6f) forward = -Vector3.UnitZ;
        var rotation = MathEx.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
        var position = t.Position;
        int mask = ~Layers.MaskOf(Layers.Vehicle) & ~Layers.MaskOf(Layers.UI);
        if (Runtime.Physics.Raycast(position + Vector3.UnitY * 20f, -Vector3.UnitY, out var hit, 60f, mask)
            && hit.Collider.AttachedRigidbody != _body)
            position.Y = hit.Point.Y + 0.6f;
        else position.Y += 1f;
        t.SetPositionAndRotation(position, rotation);
        if (_body is not null)
        {
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
        }
        foreach (var w in Wheels) w.Collider.Restart();
    }

    /// <summary>Bounds of the vehicle's colliders (or its origin when it has none), world space.</summary>
    public Rendering.BoundingBox ComputeBounds()
    {
        Rendering.BoundingBox? box = null;
        foreach (var c in GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger) continue;
            var b = c.Bounds;
            box = box is null ? b : box.Value.Encapsulate(b);
        }
        return box ?? new Rendering.BoundingBox(Transform.Position, Transform.Position);
    }
}
