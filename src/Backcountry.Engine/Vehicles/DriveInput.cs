namespace Backcountry.Engine.Vehicles;

/// <summary>
/// The controls of one fixed step, as a controller hands them to its <see cref="DriveCore"/>: whoever drives —
/// the player's input rig, an AI, a replay, a test — writes this one value.
/// </summary>
public readonly record struct DriveInput
{
    /// <summary>−1…1: forwards positive, backwards negative (see <see cref="DriveCore.BrakeToReverse"/>).</summary>
    public float Throttle { get; init; }

    /// <summary>0…1 of <see cref="DriveCore.MaxBrakeTorque"/> on every wheel.</summary>
    public float Brake { get; init; }

    /// <summary>−1…1: right positive; the steered wheels turn to this share of the lock allowed at the speed.</summary>
    public float Steering { get; init; }

    /// <summary>The handbrake: <see cref="DriveCore.HandbrakeTorque"/> on the handbrake wheels.</summary>
    public bool Handbrake { get; init; }

    /// <summary>This input with every value in its range (a value that is not a number counts as 0).</summary>
    public DriveInput Clamped() => new()
    {
        Throttle = Clamp(Throttle, -1),
        Brake = Clamp(Brake, 0),
        Steering = Clamp(Steering, -1),
        Handbrake = Handbrake,
    };

    static float Clamp(float value, float low) => float.IsFinite(value) ? Math.Clamp(value, low, 1) : 0;
}
