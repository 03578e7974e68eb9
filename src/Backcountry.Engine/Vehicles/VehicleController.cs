using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Physics;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// The menu flow's vehicle controller: reads throttle, steering and handbrake and drives the vehicle through its
/// <see cref="Drive"/> core (torque curve, reverse by braking first, gears, brakes, handbrake, speed-dependent
/// steering lock, an anti-roll bar per axle), with an engine that can be started and killed, a fuel tank, a reset
/// that sets the vehicle upright on the ground near where it is, and the vehicle's chase-view settings. The player's
/// vehicle reads the virtual input rig ("Horizontal", "Vertical", button "Space"), which the keyboard, gamepad,
/// on-screen controls and scripts all feed, and asks for a reset with the rig's button "Reset" (R, or the gamepad's
/// Y or Back); an AI vehicle gets its controls from <see cref="SetControls"/>. Drives once per fixed step.
/// </summary>
public sealed class VehicleController : Behaviour
{
    public const float FullTank = 100f;

    /// <summary>Sideways acceleration in m/s² full lock asks for at speed (<see cref="DriveCore.CorneringLimit"/>).</summary>
    public const float CorneringLimit = 8.5f;

    readonly DriveCore _core = new() { CorneringLimit = CorneringLimit };

    /// <summary>The ground under most of the wheels, null in the air (<see cref="DriveCore.Surface"/>): for the tyre sound and the surface notice.</summary>
    public GroundSurface? Surface => _core.Surface;

    /// <summary>The drive core this controller feeds; its figures are the ones below.</summary>
    public DriveCore Drive => _core;

    /// <summary>The wheels in axle pairs: 0 and 1 form the first axle (left, right), 2 and 3 the second, and so on.</summary>
    public List<VehicleWheel> Wheels => _core.Wheels;

    /// <summary>Drive torque per powered wheel at full throttle, N·m.</summary>
    public float MaxMotorTorque { get => _core.MaxMotorTorque; set => _core.MaxMotorTorque = value; }
    /// <summary>Brake torque per wheel at full brake, N·m.</summary>
    public float MaxBrakeTorque { get => _core.MaxBrakeTorque; set => _core.MaxBrakeTorque = value; }
    /// <summary>Handbrake torque on the handbrake wheels, N·m.</summary>
    public float HandbrakeTorque { get => _core.HandbrakeTorque; set => _core.HandbrakeTorque = value; }
    /// <summary>Top speed forwards in m/s: the engine's torque fades to nothing there.</summary>
    public float TopSpeed { get => _core.TopSpeed; set => _core.TopSpeed = value; }
    /// <summary>Top speed in reverse, m/s.</summary>
    public float ReverseTopSpeed { get => _core.ReverseTopSpeed; set => _core.ReverseTopSpeed = value; }
    /// <summary>Steering angle at standstill and at <see cref="TopSpeed"/>, degrees.</summary>
    public float MaxSteerAngle { get => _core.MaxSteerAngle; set => _core.MaxSteerAngle = value; }
    public float MinSteerAngle { get => _core.MinSteerAngle; set => _core.MinSteerAngle = value; }
    /// <summary>Degrees per second the steered wheels turn towards the wanted angle.</summary>
    public float SteerSpeed { get => _core.SteerSpeed; set => _core.SteerSpeed = value; }
    /// <summary>Anti-roll stiffness: force in newtons per metre of spring-length difference across an axle.</summary>
    public float AntiRollForce { get => _core.AntiRollForce; set => _core.AntiRollForce = value; }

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

    public bool EngineRunning => _core.EngineRunning;

    /// <summary>Set to ask for a reset at the next fixed step (the rig's "Reset" button sets it); <see cref="ResetCar"/> clears it.</summary>
    public bool respawn;

    /// <summary>Steepest ground in degrees a reset leaves the vehicle on; on steeper ground it looks round for a flatter spot.</summary>
    public float ResetMaxSlope { get; set; } = 15f;
    /// <summary>Farthest in metres a reset looks from the vehicle for that spot.</summary>
    public float ResetSearchRadius { get; set; } = 20f;

    /// <summary>Engine speed in revolutions per minute, for the engine sound.</summary>
    public float EngineRpm => _core.EngineRpm;
    public const float IdleRpm = DriveCore.IdleRpm, RedlineRpm = DriveCore.RedlineRpm;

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
    VehicleRecovery? _recovery;
    float _fuel = FullTank;
    float _aiSteer, _aiThrottle;
    bool _aiHandbrake;

    protected internal override void Awake() => _core.Body = _body = GetComponent<Rigidbody>();

    protected internal override void OnEnable()
    {
        _core.Body = _body ??= GetComponent<Rigidbody>();
        _sound = GetComponent<EngineSound>();
        _recovery = GetComponent<VehicleRecovery>();
        if (chaseView.automatic) chaseView.SizeFrom(ComputeViewBounds());
    }

    protected internal override void Update()
    {
        // Read per frame, so that a press is neither missed in a frame without a fixed step nor seen twice.
        // A vehicle with a recovery that reads the button leaves the reset to it (it also knows where the road is).
        if (UsePlayerInput && _recovery is not { ReadsResetButton: true } && Runtime.Input.GetButtonDown(InputState.ResetButton)) respawn = true;
    }

    protected internal override void FixedUpdate()
    {
        if (_body is null) return;
        if (respawn) ResetCar();
        float dt = Time.FixedDeltaTime;
        ReadControls();
        _core.Step(new DriveInput { Throttle = Throttle, Steering = Steering, Handbrake = HandbrakeHeld }, dt);
        BurnFuel(dt);
        if (FeedEngineSound && _sound is not null && !_sound.IsDestroyed) _sound.CurrentRpm = EngineRpm;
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

    void BurnFuel(float dt)
    {
        if (!EngineRunning || !ConsumeFuel || _fuel <= 0) return;
        _fuel = MathF.Max(0, _fuel - FuelPerSecond * (0.1f + 0.9f * MathF.Abs(Throttle)) * dt);
        if (_fuel <= 0)
        {
            KillEngine();
            FuelEmptied?.Invoke();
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
        _core.EngineRunning = true;
    }

    /// <summary>Stops the engine: no drive until <see cref="StartEngine"/>.</summary>
    public void KillEngine()
    {
        _core.EngineRunning = false;
        foreach (var w in Wheels) w.Collider.MotorTorque = 0;
    }

    /// <summary>
    /// Sets the vehicle upright on the ground where it is, facing the way it faced (the way its nose pointed, when it
    /// stands on end), its tyres a little above the ground and at rest. Where the ground there is steeper than
    /// <see cref="ResetMaxSlope"/>, or something stands in the way, it goes to the nearest flatter clear spot within
    /// <see cref="ResetSearchRadius"/>. Clears <see cref="respawn"/>.
    /// </summary>
    public void ResetCar() => ResetCarAt(Transform.Position, null);

    /// <summary>
    /// <see cref="ResetCar"/> round <paramref name="place"/> rather than where the vehicle is, facing along
    /// <paramref name="heading"/> (levelled; null: the way the vehicle faces). Returns whether ground flat and clear
    /// enough was found there; without it the vehicle is still set upright on whatever ground is at the place.
    /// </summary>
    public bool ResetCarAt(Vector3 place, Vector3? heading)
    {
        respawn = false;
        var rotation = MathEx.LookRotation(heading is { } h && new Vector3(h.X, 0, h.Z).LengthSquared() > 1e-6f
            ? Vector3.Normalize(new Vector3(h.X, 0, h.Z)) : CurrentHeading(), Vector3.UnitY);
        var position = ResetSpot.Find(this, place, rotation, ResetMaxSlope, ResetSearchRadius, out bool good);
        Transform.SetPositionAndRotation(position, rotation);
        if (_body is not null)
        {
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
        }
        foreach (var w in Wheels) w.Collider.Restart();
        return good;
    }

    /// <summary>The level way the vehicle faces (the way its nose pointed, when it stands on end).</summary>
    Vector3 CurrentHeading()
    {
        var t = Transform;
        var forward = t.Forward;
        var heading = new Vector3(forward.X, 0, forward.Z);
        if (heading.LengthSquared() < 0.09f)
        {
            // Nose up (or down): the roof faces back (or ahead) along the way the vehicle was going.
            var up = t.Up;
            heading = new Vector3(up.X, 0, up.Z) * (forward.Y > 0 ? -1 : 1);
        }
        if (heading.LengthSquared() < 1e-6f) heading = -Vector3.UnitZ;
        return Vector3.Normalize(heading);
    }

    /// <summary>
    /// Bounds of everything of the vehicle that can stand in the camera's way (what is drawn of it and its colliders;
    /// triggers left out) in its own space: forward is −Z and the origin is the vehicle's. A cab, a canopy or a roof
    /// rack that is drawn but has no collider counts.
    /// </summary>
    public Rendering.BoundingBox ComputeViewBounds()
    {
        var toLocal = Transform.WorldToLocal;
        Rendering.BoundingBox? box = null;
        foreach (var r in GetComponentsInChildren<Rendering.MeshRenderer>())
        {
            if (r.Mesh is not { } mesh) continue;
            var b = mesh.Bounds.Transform(r.Transform.LocalToWorld * toLocal);
            box = box is null ? b : box.Value.Encapsulate(b);
        }
        foreach (var c in GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger) continue;
            var b = c.Bounds.Transform(toLocal);
            box = box is null ? b : box.Value.Encapsulate(b);
        }
        return box ?? new Rendering.BoundingBox(Vector3.Zero, Vector3.Zero);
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
