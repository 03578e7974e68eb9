using System.Runtime.CompilerServices;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// Settings of the vehicle-controller package that hold for every vehicle of a runtime: the steering-input mode.
/// One instance per runtime (a new runtime starts from the defaults); not stored in the preferences.
/// </summary>
public sealed class VehicleInputSettings
{
    static readonly ConditionalWeakTable<Core.RuntimeCore, VehicleInputSettings> PerRuntime = new();

    /// <summary>The settings of <paramref name="runtime"/>.</summary>
    public static VehicleInputSettings For(Core.RuntimeCore runtime) => PerRuntime.GetValue(runtime, static _ => new VehicleInputSettings());

    /// <summary>The global steering-input mode: touch buttons (0), tilt (1) or steering wheel (2).</summary>
    public SteeringInput SteeringMode { get; set; } = SteeringInput.Buttons;

    /// <summary>Raised when <see cref="SteeringMode"/> is set to a different mode.</summary>
    public event Action<SteeringInput>? SteeringModeChanged;

    public void SetSteeringMode(SteeringInput mode)
    {
        if (SteeringMode == mode) return;
        SteeringMode = mode;
        SteeringModeChanged?.Invoke(mode);
    }
}
