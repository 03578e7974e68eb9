using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// The drive train every vehicle controller stands on: engine torque curve, forward and reverse, gears for the
/// engine speed, brakes and handbrake, steering limits that narrow with speed, and an anti-roll bar per axle. A
/// controller owns one, feeds it a <see cref="DriveInput"/> every fixed step with <see cref="Step"/>, and the core
/// writes motor torque, brake torque and steering angle to the <see cref="Wheels"/> and pushes the
/// <see cref="Body"/> level. It is a plain object: it reads no input and keeps no time of its own, so player, AI and
/// test controllers drive it alike.
/// </summary>
/// <remarks>
/// <para><b>Writing a controller on it.</b> Give the core the wheels in axle pairs (left, right) and the body, set the
/// figures once, and each <c>FixedUpdate</c> read your controls into a <see cref="DriveInput"/> and call
/// <see cref="Step"/> with the fixed step's length. What is not driving stays in the controller: where the controls
/// come from, fuel, engine start and stop (<see cref="EngineRunning"/>), resets, cameras. <see cref="VehicleController"/>
/// is such a layer: throttle and steering from the input rig or an AI, the throttle against the motion braking
/// first (<see cref="BrakeToReverse"/>), a torque curve that fades out at <see cref="TopSpeed"/>, steering eased at
/// <see cref="SteerSpeed"/>.</para>
/// <para>A controller with other rules sets the core up for them. One whose motor torque is simply throttle ×
/// maximum, with no top speed, whose brake acts on every wheel, whose steering follows the input at once and narrows
/// to its smallest angle at 20 m/s, and whose anti-roll bar leaves out axles with a spring at either end of its
/// travel, sets <see cref="TopSpeed"/> and <see cref="ReverseTopSpeed"/> to infinity, <see cref="BrakeToReverse"/>
/// false, <see cref="EngineBraking"/> 0, <see cref="SteerSpeed"/> to infinity, <see cref="SteerLimitSpeed"/> 20 and
/// <see cref="AntiRoll"/> to <see cref="AntiRollMode.SpringsInTravel"/>, and passes its brake button as
/// <see cref="DriveInput.Brake"/>. Holding a vehicle still (paused, past the finish) is <see cref="Hold"/>, which
/// brakes every wheel and touches nothing else; a vehicle that only keeps itself level calls
/// <see cref="ApplyAntiRoll"/>. Its own engine-speed figure, if it wants a different one, it computes from the
/// wheels' <see cref="WheelCollider.RotationSpeed"/> instead of reading <see cref="EngineRpm"/>.</para>
/// <para>Forces and torques act from the next physics step: the core runs in the fixed step, before the world
/// steps, and the wheels turn its torques into impulses every substep.</para>
/// </remarks>
public sealed class DriveCore
{
    /// <summary>Engine speeds in revolutions per minute: at idle, and at the top of each gear.</summary>
    public const float IdleRpm = 850f, RedlineRpm = 6000f;

    /// <summary>Speed in m/s against the throttle above which <see cref="BrakeToReverse"/> brakes instead of driving.</summary>
    public const float ReverseSwitchSpeed = 0.8f;

    float _steerAngle;

    /// <summary>The wheels in axle pairs: 0 and 1 form the first axle (left, right), 2 and 3 the second, and so on.</summary>
    public List<VehicleWheel> Wheels { get; } = new();

    /// <summary>The body the anti-roll bars push and whose speed the curve and the steering limit read.</summary>
    public Rigidbody? Body { get; set; }

    // ---- engine and gears ----

    /// <summary>Drive torque per powered wheel at full throttle, N·m.</summary>
    public float MaxMotorTorque { get; set; } = 900f;

    /// <summary>Top speed forwards in m/s: the torque fades to nothing there. Infinity: full torque at any speed.</summary>
    public float TopSpeed { get; set; } = 30f;

    /// <summary>Top speed in reverse, m/s.</summary>
    public float ReverseTopSpeed { get; set; } = 8f;

    /// <summary>The torque curve: full torque up to the last this fraction of the top speed, over which it fades in a straight line to nothing.</summary>
    public float TorqueFadeFraction { get; set; } = 0.4f;

    /// <summary>
    /// The first gear's torque multiplication: at a standstill the drive torque is this many times
    /// <see cref="MaxMotorTorque"/>, fading in a straight line to the plain torque at <see cref="LowGearSpeed"/>. It is
    /// what lets a vehicle start on a slope its plain torque cannot hold; 1: none.
    /// </summary>
    public float LowGear { get; set; } = 1f;

    /// <summary>Speed in m/s by which <see cref="LowGear"/>'s multiplication has faded out.</summary>
    public float LowGearSpeed { get; set; } = 5f;

    /// <summary>Throttle against the motion brakes (up to <see cref="ReverseSwitchSpeed"/>) before it drives the other way.</summary>
    public bool BrakeToReverse { get; set; } = true;

    /// <summary>Share of <see cref="MaxMotorTorque"/> that brakes the powered wheels while the throttle is released.</summary>
    public float EngineBraking { get; set; } = 0.04f;

    /// <summary>Gears over the forward speed range; the engine speed climbs through each and drops back on a change.</summary>
    public int GearCount { get; set; } = 4;

    /// <summary>With the engine off the wheels get no drive torque (brakes and steering still work).</summary>
    public bool EngineRunning { get; set; } = true;

    // ---- brakes ----

    /// <summary>Brake torque per wheel at full brake, N·m.</summary>
    public float MaxBrakeTorque { get; set; } = 2200f;

    /// <summary>Handbrake torque on the handbrake wheels, N·m.</summary>
    public float HandbrakeTorque { get; set; } = 5000f;

    // ---- steering ----

    /// <summary>Steering angle at standstill, degrees.</summary>
    public float MaxSteerAngle { get; set; } = 35f;

    /// <summary>Steering angle at <see cref="SteerLimitSpeed"/> and faster, degrees.</summary>
    public float MinSteerAngle { get; set; } = 14f;

    /// <summary>Speed in m/s at which the lock has narrowed to <see cref="MinSteerAngle"/>; null: the top speed.</summary>
    public float? SteerLimitSpeed { get; set; }

    /// <summary>
    /// Sideways acceleration in m/s² that full lock asks for at speed; null: no such limit. With it the lock also
    /// narrows as the square of the speed, to the angle that puts the vehicle on a circle of v² over this (by its
    /// wheelbase), so that at speed the whole travel of the input steers — half input about half the yaw rate — and
    /// full lock ends near the tyres' grip instead of far past it, where any input turns alike.
    /// </summary>
    public float? CorneringLimit { get; set; }

    /// <summary>Degrees per second the steered wheels turn towards the wanted angle; infinity: at once.</summary>
    public float SteerSpeed { get; set; } = 160f;

    // ---- anti-roll ----

    /// <summary>Anti-roll stiffness: force in newtons per metre of spring-length difference across an axle (0: none).</summary>
    public float AntiRollForce { get; set; } = 18000f;

    public AntiRollMode AntiRoll { get; set; } = AntiRollMode.BothGrounded;

    // ---- state after the last step ----

    /// <summary>The controls of the last step, in range.</summary>
    public DriveInput Input { get; private set; }

    /// <summary>Drive of the last step: share of <see cref="MaxMotorTorque"/> on each powered wheel (over 1 in the low gear), negative backwards.</summary>
    public float Drive { get; private set; }

    /// <summary>Brake of the last step: share of <see cref="MaxBrakeTorque"/> on every wheel.</summary>
    public float Brake { get; private set; }

    /// <summary>Angle of the steered wheels now, degrees.</summary>
    public float SteerAngle => _steerAngle;

    /// <summary>Gear 1 to <see cref="GearCount"/> by the forward speed.</summary>
    public int Gear { get; private set; } = 1;

    /// <summary>Engine speed in revolutions per minute (for the engine sound).</summary>
    public float EngineRpm { get; private set; }

    /// <summary>
    /// The ground most of the wheels on the ground stand on (the front ones first on a tie), or null with every wheel
    /// in the air: what the tyre sound and the surface notice read.
    /// </summary>
    public GroundSurface? Surface
    {
        get
        {
            Span<int> counts = stackalloc int[8];
            int best = -1;
            foreach (var w in Wheels)
            {
                if (!w.Collider.IsGrounded) continue;
                int k = Math.Clamp((int)w.Collider.Surface, 0, counts.Length - 1);
                counts[k]++;
                if (best < 0 || counts[k] > counts[best]) best = k;
            }
            return best < 0 ? null : (GroundSurface)best;
        }
    }

    /// <summary>Forward speed of the body in m/s (negative backwards).</summary>
    public float ForwardSpeed => Body?.ForwardSpeed ?? 0;

    // ---- operations ----

    /// <summary>One fixed step of <paramref name="dt"/> seconds: torques and steering to the wheels, anti-roll, engine speed.</summary>
    public void Step(in DriveInput input, float dt)
    {
        if (Body is null) return;
        var controls = input.Clamped();
        Input = controls;
        float throttle = controls.Throttle;
        float speed = Body.ForwardSpeed;

        float drive = 0, brake = 0;
        if (throttle > 0.01f)
        {
            if (BrakeToReverse && speed < -ReverseSwitchSpeed) brake = throttle;   // rolling back: brake before driving on
            else drive = throttle * TorqueFactor(speed, TopSpeed) * LowGearFactor(speed);
        }
        else if (throttle < -0.01f)
        {
            if (BrakeToReverse && speed > ReverseSwitchSpeed) brake = -throttle;   // moving forward: brake first
            else drive = throttle * TorqueFactor(-speed, ReverseTopSpeed) * LowGearFactor(speed);
        }
        if (!EngineRunning) drive = 0;
        brake = MathF.Max(brake, controls.Brake);
        Drive = drive;
        Brake = brake;

        float wantedAngle = controls.Steering * SteerLock(speed);
        _steerAngle = MathEx.MoveTowards(_steerAngle, wantedAngle, SteerSpeed * dt);

        foreach (var w in Wheels)
        {
            var wc = w.Collider;
            wc.MotorTorque = w.Power ? drive * MaxMotorTorque : 0;
            float b = brake * MaxBrakeTorque;
            if (controls.Handbrake && w.Handbrake) b = MathF.Max(b, HandbrakeTorque);
            // Coasting with the engine engaged drags the powered wheels a little.
            if (w.Power && MathF.Abs(throttle) < 0.01f) b = MathF.Max(b, MaxMotorTorque * EngineBraking);
            wc.BrakeTorque = b;
            if (w.Steer) wc.SteerAngle = _steerAngle;
        }

        ApplyAntiRoll();
        UpdateEngine(speed, throttle, dt);
    }

    /// <summary>
    /// The steering angle of full input at <paramref name="speed"/> m/s, degrees: the blend from
    /// <see cref="MaxSteerAngle"/> to <see cref="MinSteerAngle"/> by <see cref="SteerLimitSpeed"/>, held within the
    /// angle of <see cref="CorneringLimit"/>.
    /// </summary>
    public float SteerLock(float speed)
    {
        float limitSpeed = SteerLimitSpeed ?? TopSpeed;
        float v = MathF.Abs(speed);
        float angle = MathEx.Lerp(MaxSteerAngle, MinSteerAngle, v / MathF.Max(1, limitSpeed));
        if (CorneringLimit is { } a && a > 0 && v > 1 && Wheelbase() is > 0 and var wheelbase)
            angle = MathF.Min(angle, MathF.Atan(wheelbase * a / (v * v)) * MathEx.Rad2Deg);
        return angle;
    }

    /// <summary>Distance in metres along the body from the steered wheels to the others (0 when either set is missing).</summary>
    public float Wheelbase()
    {
        if (Body is null) return 0;
        float steered = 0, fixedAxle = 0;
        int ns = 0, nf = 0;
        foreach (var w in Wheels)
        {
            float z = Body.Transform.InverseTransformPoint(w.Collider.Transform.Position).Z;
            if (w.Steer) { steered += z; ns++; } else { fixedAxle += z; nf++; }
        }
        return ns == 0 || nf == 0 ? 0 : MathF.Abs(fixedAxle / nf - steered / ns);
    }

    /// <summary>Brakes every wheel with <paramref name="brakeTorque"/> N·m and changes nothing else: motor torques and steering keep their values.</summary>
    public void Hold(float brakeTorque)
    {
        foreach (var w in Wheels) w.Collider.BrakeTorque = brakeTorque;
    }

    /// <summary>
    /// Pushes each axle's wheels against each other along their up directions, by <see cref="AntiRollForce"/> per
    /// metre of difference in spring length, as <see cref="AntiRoll"/> allows. Under 1 N nothing is pushed, and
    /// nothing while the vehicle stands still, undriven, on its wheels, so that it can park (sleep).
    /// </summary>
    public void ApplyAntiRoll()
    {
        if (Body is null || AntiRollForce <= 0) return;
        for (int i = 0; i + 1 < Wheels.Count; i += 2)
        {
            var left = Wheels[i].Collider;
            var right = Wheels[i + 1].Collider;
            if (left.Group is { Standing: true }) continue;
            bool pushLeft, pushRight;
            if (AntiRoll == AntiRollMode.BothGrounded)
            {
                if (!left.IsGrounded || !right.IsGrounded) continue;
                pushLeft = pushRight = true;
            }
            else
            {
                if (left.IsOverExtended || left.IsBottomedOut || right.IsOverExtended || right.IsBottomedOut) continue;
                pushLeft = left.IsGrounded;
                pushRight = right.IsGrounded;
            }
            float force = (left.CurrentSpringLength - right.CurrentSpringLength) * AntiRollForce;
            if (MathF.Abs(force) < 1f) continue; // nothing to even out; leave a resting body asleep
            if (pushLeft) Body.AddForceAtPosition(-left.Up * force, left.WorldPosition);
            if (pushRight) Body.AddForceAtPosition(right.Up * force, right.WorldPosition);
        }
    }

    /// <summary>The first gear's multiplication of the drive torque at <paramref name="speed"/> m/s (either way).</summary>
    public float LowGearFactor(float speed)
    {
        if (LowGear <= 1f) return 1f;
        return 1f + (LowGear - 1f) * MathEx.Clamp01(1f - MathF.Abs(speed) / MathF.Max(0.1f, LowGearSpeed));
    }

    /// <summary>Share of the full torque the curve gives at <paramref name="speed"/> towards a top speed of <paramref name="top"/>.</summary>
    public float TorqueFactor(float speed, float top)
    {
        float fade = Math.Clamp(TorqueFadeFraction, 1e-3f, 1f);
        float x = speed / MathF.Max(0.1f, top);
        if (x <= 1f - fade) return 1f;
        return MathEx.Clamp01((1f - x) / fade);
    }

    void UpdateEngine(float speed, float throttle, float dt)
    {
        int grounded = 0;
        foreach (var w in Wheels) if (w.Power && w.Collider.IsGrounded) grounded++;
        if (!EngineRunning) { EngineRpm = MathEx.MoveTowards(EngineRpm, 0, 3000 * dt); return; }

        // The figure climbs through each gear and drops back on each change.
        int gears = Math.Max(1, GearCount);
        float speedFraction = MathEx.Clamp01(MathF.Abs(speed) / MathF.Max(1, TopSpeed));
        float gearPosition = speedFraction * gears;
        float gear = MathF.Floor(MathF.Min(gearPosition, gears - 0.001f));
        Gear = (int)gear + 1;
        float inGear = gearPosition - gear;
        float target = IdleRpm + (RedlineRpm - IdleRpm) * (0.25f + 0.7f * inGear) * MathEx.Clamp01(speedFraction * 8f);
        if (grounded == 0 || (MathF.Abs(throttle) > 0.1f && speedFraction < 0.05f)) target = MathF.Max(target, IdleRpm + 2500 * MathF.Abs(throttle));
        EngineRpm = MathEx.Lerp(EngineRpm < IdleRpm * 0.5f ? IdleRpm : EngineRpm, target, MathEx.Damp(8f, dt));
    }
}
