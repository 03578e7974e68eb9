namespace Backcountry.Engine.Vehicles;

/// <summary>One wheel of a <see cref="DriveCore"/>: whether it steers, whether the engine drives it and whether the handbrake acts on it.</summary>
public sealed class VehicleWheel
{
    public required WheelCollider Collider { get; init; }
    public bool Steer { get; init; }
    public bool Power { get; init; }
    /// <summary>The handbrake acts on this wheel.</summary>
    public bool Handbrake { get; init; }
}
