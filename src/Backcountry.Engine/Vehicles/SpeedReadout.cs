using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// Shows a vehicle's speed along its heading in whole kilometres per hour (forwards or backwards alike) on a label.
/// The label changes only when the shown number does, to a text made when the read-out is created, so driving
/// allocates nothing. With no <see cref="Vehicle"/> set it shows the vehicle the scene's follow camera follows
/// (looked for twice a second).
/// </summary>
public sealed class SpeedReadout : Behaviour
{
    const float LookAgainSeconds = 0.5f;
    const int MaxShown = 999;

    public VehicleController? Vehicle;
    public UiLabel? Label;

    int _shown = -1;
    double _nextLook;
    string[] _texts = [];

    /// <summary>The number shown now, km/h.</summary>
    public int ShownKmh => Math.Max(0, _shown);

    protected internal override void Awake()
    {
        _texts = new string[MaxShown + 1];
        for (int i = 0; i <= MaxShown; i++) _texts[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    protected internal override void Update()
    {
        var vehicle = Vehicle is { IsDestroyed: false } v ? v : FollowedVehicle();
        float kmh = vehicle is null ? 0 : MathF.Abs(vehicle.ForwardSpeed) * 3.6f;
        int shown = float.IsFinite(kmh) ? (int)MathF.Min(MathF.Round(kmh), MaxShown) : 0;
        if (shown == _shown || Label is null || _texts.Length == 0) return;
        _shown = shown;
        Label.Text = _texts[shown];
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
