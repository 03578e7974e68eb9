namespace Backcountry.Game.Missions;

/// <summary>
/// What <see cref="CarSoundSystem"/> reads from the garage flow's car controller: its engine figure and whether it
/// is a showroom vehicle. The controller implements it explicitly over its own fields, e.g.
/// <c>float IEngineSpeedSource.EngineValue => carRpm;</c> and <c>bool IEngineSpeedSource.GarageMode => garageMode;</c>.
/// </summary>
public interface IEngineSpeedSource
{
    /// <summary>The controller's engine figure; × <see cref="CarSoundSystem.accelerationSpeed"/> gives revolutions per minute.</summary>
    float EngineValue { get; }

    /// <summary>True for a showroom vehicle of the garage hub: it makes no engine sound.</summary>
    bool GarageMode { get; }

    /// <summary>The driver's throttle 0–1, or NaN when the controller does not say (the engine figure alone is played then).</summary>
    float Throttle => float.NaN;

    /// <summary>Road speed in m/s along the vehicle (negative backwards), or NaN when the controller does not say.</summary>
    float ForwardSpeed => float.NaN;

    /// <summary>The vehicle's top speed in m/s (where the top gear reaches the rev limit), or NaN when unknown.</summary>
    float TopSpeed => float.NaN;
}
