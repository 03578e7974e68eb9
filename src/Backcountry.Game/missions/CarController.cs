using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Missions;

/// <summary>
/// The garage flow's vehicle controller. Every fixed step it turns the input rig's "Horizontal", "Vertical" and
/// "Space" into motor torque, brake torque and steering angle on the wheels, keeps a smoothed steering value and an
/// engine figure for the engine sound, and evens out each axle with an anti-roll bar. While the level is paused, after
/// the finish line and after the last mission it only holds the vehicle with a hundred times its brake. A showroom
/// vehicle (<see cref="garageMode"/>) reads no input and stands braked.
/// </summary>
/// <remarks>
/// A thin layer over the engine's <see cref="DriveCore"/>, set up for these rules: motor torque is throttle × maximum
/// (a throttle under 1 % drives nothing), times the first gear's <see cref="LowGear"/> at a standstill fading out by
/// 5 m/s, up to 85 % of the vehicle's <see cref="TopSpeed"/>, fading to nothing there so that the vehicle keeps to its
/// top speed; the brake acts on every wheel; a vehicle rolling back with the throttle open is held until it stands,
/// then not again until the throttle is let go; the steered wheels follow the input at once and narrow from
/// <see cref="maxSteeringAngle"/> to <see cref="minSteeringAngle"/> at 20 m/s, and from about 8 m/s on to the angle of
/// <see cref="CorneringLimit"/>; and the anti-roll bar leaves out an axle with a spring at either end of its travel. The vehicle templates carry this controller switched off beside the
/// menu flow's <see cref="VehicleController"/>; the garage flow's spawners and the hub switch it on.
/// </remarks>
public sealed class CarController : Behaviour, Missions.IEngineSpeedSource
{
    /// <summary>Speed in m/s from which the steering lock is narrowed to <see cref="minSteeringAngle"/>.</summary>
    public const float SteerLimitSpeed = 20f;
    /// <summary>
    /// Sideways acceleration in m/s² that full lock asks for at speed (<see cref="DriveCore.CorneringLimit"/>): from
    /// about 8 m/s on the lock narrows below the blend, so that half input turns about half as fast as full input.
    /// </summary>
    public const float CorneringLimit = 8.5f;
    /// <summary>Seconds the smoothed steering takes to catch up with the input (critically damped).</summary>
    public const float SteerSmoothTime = 0.12f;
    /// <summary>Throttle above which a vehicle rolling backwards is held before it drives forward.</summary>
    public const float RollBackThrottle = 0.1f;
    /// <summary>Speed in m/s under which a vehicle held from rolling back counts as stopped and the hold lets go.</summary>
    public const float StoppedSpeed = 0.3f;
    /// <summary>Factor on the brake torque that holds a paused or finished vehicle.</summary>
    public const float HoldFactor = 100f;

    public bool garageMode;
    public bool vehicleIsActive = true;
    public bool trackSteer;
    public List<CarWheel> wheels = new();
    public float xAxis;
    public float smoothXAxis;
    public float xAxisVelocity;
    public float yAxis;
    public float velocity;
    public float maxSteeringAngle = 35f;
    public float minSteeringAngle = 20f;
    public float maxMotorTorque;
    public float maxBrakeTorque;
    public float antiRollBarForce;
    public float carRpm;
    public float wheelRpm;
    public bool onfinish;
    public bool onpause;
    public Rigidbody? rb;
    bool _rollBackStopped;

    /// <summary>The ground under most of the wheels, null in the air (<see cref="DriveCore.Surface"/>): for the tyre sound and the surface notice.</summary>
    public GroundSurface? Surface => _core.Surface;

    /// <summary>First gear's torque multiplication at a standstill, fading out by 5 m/s (<see cref="DriveCore.LowGear"/>).</summary>
    public float LowGear { get => _core.LowGear; set => _core.LowGear = value; }

    /// <summary>
    /// Speed in m/s forwards at which the motor's torque has faded to nothing; up to <see cref="FullTorqueShare"/> of
    /// it the wheels get the full throttle × <see cref="maxMotorTorque"/>. Infinity: full torque at any speed.
    /// </summary>
    public float TopSpeed { get => _core.TopSpeed; set => _core.TopSpeed = value; }

    /// <summary>The same limit backwards, m/s.</summary>
    public float ReverseTopSpeed { get => _core.ReverseTopSpeed; set => _core.ReverseTopSpeed = value; }

    /// <summary>Share of the top speed up to which the torque is not faded.</summary>
    public const float FullTorqueShare = 0.85f;

    readonly DriveCore _core = new()
    {
        TopSpeed = float.PositiveInfinity,
        ReverseTopSpeed = float.PositiveInfinity,
        TorqueFadeFraction = 1 - FullTorqueShare,
        BrakeToReverse = false,
        EngineBraking = 0,
        SteerSpeed = float.PositiveInfinity,
        SteerLimitSpeed = SteerLimitSpeed,
        CorneringLimit = CorneringLimit,
        AntiRoll = AntiRollMode.SpringsInTravel,
    };

    protected override void OnEnable()
    {
        GUILevelManager.OnPause += GUILevelManager__OnPause;
        GUILevelManager.OnContunie += GUILevelManager__OnContunie;
        RacecourseMode.OnPause += RacecourseMode__OnPause;
        RacecourseMode.OnContunie += RacecourseMode__OnContunie;
        FinishDedect.OnFinishLine += FinishDedect__OnFinishLine;
        MissionGUI.OnEndMissions += MissionGUI__OnEndMissions;
    }

    protected override void OnDisable()
    {
        GUILevelManager.OnPause -= GUILevelManager__OnPause;
        GUILevelManager.OnContunie -= GUILevelManager__OnContunie;
        RacecourseMode.OnPause -= RacecourseMode__OnPause;
        RacecourseMode.OnContunie -= RacecourseMode__OnContunie;
        FinishDedect.OnFinishLine -= FinishDedect__OnFinishLine;
        MissionGUI.OnEndMissions -= MissionGUI__OnEndMissions;
    }

    protected override void Start() => rb = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        SetUpCore();
        float dt = Time.FixedDeltaTime;
        if (onpause || onfinish)
        {
            _core.Hold(HoldFactor * maxBrakeTorque);
            return;
        }
        if (!vehicleIsActive)
        {
            _core.ApplyAntiRoll();
            return;
        }
        if (!garageMode)
        {
            xAxis = GetLR();
            yAxis = GetSpeed();
        }
        velocity = rb is null ? 0 : Vector3.Dot(rb.Velocity, Transform.Forward);
        smoothXAxis = SmoothDamp(smoothXAxis, xAxis, ref xAxisVelocity, SteerSmoothTime, dt);

        if (garageMode) _core.Hold(maxBrakeTorque);
        else
        {
            // Rolling backwards (a speed of exactly 0 counts as forwards) with the throttle open: held until it stands,
            // then the drive has it. Held no longer than that: on ground too steep for it the wheels spin or the
            // vehicle slides back, where holding it again at every creep froze it at 0 km/h with the throttle open.
            if (yAxis <= RollBackThrottle) _rollBackStopped = false;
            bool hold = velocity < 0 && yAxis > RollBackThrottle && !_rollBackStopped;
            if (hold && velocity > -StoppedSpeed) _rollBackStopped = true;
            bool brake = GetBrake() || hold;
            _core.Step(new DriveInput { Throttle = yAxis, Steering = xAxis, Brake = brake ? 1 : 0 }, dt);
        }

        wheelRpm = GroundedWheelRpm(out bool grounded);
        if (!grounded) wheelRpm = MathEx.Lerp(carRpm, 0, 1.5f * dt);
        carRpm = 100f * (rb?.Velocity.Length() ?? 0) + 0.25f * wheelRpm;

        // Step has applied the anti-roll bar already.
        if (garageMode) _core.ApplyAntiRoll();
    }

    // ---- operations ----

    public void Active(bool state) => vehicleIsActive = state;

    public void OnMotorValueChanged(float v) => maxMotorTorque = v;

    public void OnBrakeValueChanged(float a) => maxBrakeTorque = a;

    /// <summary>The input rig's steering axis "Horizontal".</summary>
    public float GetLR() => Runtime.Input.GetAxis("Horizontal");

    /// <summary>The input rig's throttle axis "Vertical".</summary>
    public float GetSpeed() => Runtime.Input.GetAxis("Vertical");

    /// <summary>Whether the input rig's button "Space" is held.</summary>
    public bool GetBrake() => Runtime.Input.GetButton("Space");

    // ---- notifications ----

    void GUILevelManager__OnPause() => Pause();

    void GUILevelManager__OnContunie() => onpause = false;

    void RacecourseMode__OnPause() => Pause();

    void RacecourseMode__OnContunie() => onpause = false;

    void FinishDedect__OnFinishLine()
    {
        Finish();
        Log.Info("Car Finish");
    }

    void MissionGUI__OnEndMissions() => Finish();

    // ---- helpers ----

    void Pause()
    {
        onpause = true;
        carRpm = 0;
    }

    void Finish()
    {
        onfinish = true;
        carRpm = 0;
    }

    /// <summary>Gives the drive core this controller's wheels, body and figures (the wheels only when the list changed).</summary>
    void SetUpCore()
    {
        _core.Body = rb;
        _core.MaxMotorTorque = maxMotorTorque;
        _core.MaxBrakeTorque = maxBrakeTorque;
        _core.MaxSteerAngle = maxSteeringAngle;
        _core.MinSteerAngle = minSteeringAngle;
        _core.AntiRollForce = antiRollBarForce;
        if (SameWheels()) return;
        _core.Wheels.Clear();
        foreach (var w in wheels)
            if (w.wc is { } wc) _core.Wheels.Add(new VehicleWheel { Collider = wc, Steer = w.steer, Power = w.power });
    }

    bool SameWheels()
    {
        var core = _core.Wheels;
        int n = 0;
        foreach (var w in wheels)
        {
            if (w.wc is null) continue;
            if (n >= core.Count || core[n].Collider != w.wc || core[n].Steer != w.steer || core[n].Power != w.power) return false;
            n++;
        }
        return n == core.Count;
    }

    /// <summary>The mean rotation speed of the wheels on the ground, rpm; <paramref name="any"/> false when none is.</summary>
    float GroundedWheelRpm(out bool any)
    {
        float sum = 0;
        int count = 0;
        foreach (var w in wheels)
        {
            if (w.wc is not { IsGrounded: true } wc) continue;
            sum += wc.RotationSpeed;
            count++;
        }
        any = count > 0;
        return any ? sum / count : 0;
    }

    /// <summary>
    /// Critically damped spring from <paramref name="current"/> towards <paramref name="target"/>, reaching it in
    /// about <paramref name="smoothTime"/> seconds without overshoot; <paramref name="rate"/> carries the speed between calls.
    /// </summary>
    internal static float SmoothDamp(float current, float target, ref float rate, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(1e-4f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (rate + omega * change) * dt;
        rate = (rate - omega * temp) * decay;
        float result = target + (change + temp) * decay;
        // Never past the target.
        if ((target - current > 0) == (result > target))
        {
            result = target;
            rate = 0;
        }
        return result;
    }

    float Missions.IEngineSpeedSource.EngineValue => carRpm;

    bool Missions.IEngineSpeedSource.GarageMode => garageMode;

    float Missions.IEngineSpeedSource.Throttle => onpause || onfinish || !vehicleIsActive ? 0f : Math.Clamp(yAxis, 0f, 1f);

    float Missions.IEngineSpeedSource.ForwardSpeed => velocity;

    float Missions.IEngineSpeedSource.TopSpeed => TopSpeed;
}
