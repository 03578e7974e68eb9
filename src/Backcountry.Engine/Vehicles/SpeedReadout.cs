using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// Shows a vehicle's speed along its heading in whole kilometres per hour (forwards or backwards alike) on a label.
/// The text is made only when the shown number changes, so driving at a steady speed allocates nothing. With no
/// <see cref="Vehicle"/> set it shows the vehicle the scene's follow camera follows (looked for twice a second).
/// </summary>
public sealed class SpeedReadout : Behaviour
{
    const float LookAgainSeconds = 0.5f;

    public VehicleController? Vehicle;
    public UiLabel? Label;

    int _shown = -1;
    double _nextLook;

    /// <summary>The number shown now, km/h.</summary>
    public int ShownKmh => Math.Max(0, _shown);

    protected internal override void Update()
    {
        var vehicle = Vehicle is { IsDestroyed: false } v ? v : FollowedVehicle();
        float kmh = vehicle is null ? 0 : MathF.Abs(vehicle.ForwardSpeed) * 3.6f;
        int shown = float.IsFinite(kmh) ? (int)MathF.Min(MathF.Round(kmh), 999) : 0;
        if (shown == _shown || Label is null) return;
        _shown = shown;
        Label.Text = shown.ToString(CultureInfo.InvariantCulture);
    }

    VehicleController? FollowedVehicle()
    {
        if (Time.RealTime < _nextLook) return null;
        _nextLook = Time.RealTime + LookAgainSeconds;
        var followed = Runtime.FindObjectOfType<VehicleCamera>()?.target;
        if (followed is { IsDestroyed: false }) Vehicle = followed;
        return Vehicle;
    }
}
