namespace Backcountry.Engine.Vehicles;

/// <summary>
/// The tuning of one wheel — tyre size, suspension and grip — as one value: what a tuning screen writes and what
/// the vehicle controllers and the wheel physics read. <see cref="WheelCollider.Tuning"/> holds the record the wheel
/// rolls on; assigning it applies at once (from the next substep): the radius and the rim offset move the contact
/// patch and so the hub and the drawn wheel, the spring and damper values change the suspension, the frictions the
/// tyre. Change one value with <c>wheel.Tuning = wheel.Tuning with { SpringMaxForce = 20000 }</c>.
/// </summary>
/// <remarks>
/// Units: metres, newtons, seconds. The spring's stiffness is <see cref="SpringMaxForce"/> over
/// <see cref="SpringLength"/> (<see cref="SpringRate"/>), so a longer travel with the same force is softer.
/// The wheel keeps values in their working range when the record is applied: radius at least 0.05 m, travel at
/// least 0.01 m, spring force and damper not negative. The drawn wheel's scale is not part of the tuning: a caller
/// that changes the radius rescales the visual itself.
/// </remarks>
public readonly record struct WheelTuning
{
    public WheelTuning() { }

    /// <summary>Rolling radius of the tyre in metres.</summary>
    public float Radius { get; init; } = 0.4f;

    /// <summary>Suspension travel in metres: the spring's length at full extension.</summary>
    public float SpringLength { get; init; } = 0.3f;

    /// <summary>Spring force in newtons at full compression.</summary>
    public float SpringMaxForce { get; init; } = 12000f;

    /// <summary>Damper in N·s/m of compression speed.</summary>
    public float Damper { get; init; } = 2500f;

    /// <summary>Sideways offset of the rim in metres, outwards from the body's centre line.</summary>
    public float RimOffset { get; init; }

    /// <summary>Grip along the tyre (drive and brakes).</summary>
    public WheelFriction ForwardFriction { get; init; } = new(1.05f, 0.85f);

    /// <summary>Grip across the tyre (cornering).</summary>
    public WheelFriction SidewaysFriction { get; init; } = new(1.0f, 0.8f);

    /// <summary>Rolling resistance as a fraction of the load.</summary>
    public float RollingResistance { get; init; } = 0.015f;

    /// <summary>Spring stiffness in N/m.</summary>
    public float SpringRate => SpringMaxForce / SpringLength;

    /// <summary>This record with every value inside its working range.</summary>
    internal WheelTuning Clamped() => this with
    {
        Radius = MathF.Max(0.05f, Radius),
        SpringLength = MathF.Max(0.01f, SpringLength),
        SpringMaxForce = MathF.Max(0, SpringMaxForce),
        Damper = MathF.Max(0, Damper),
    };
}
