using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Garage;
using Backcountry.Game.Missions;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The garage-flow levels' speedometer: the speed of the spawned vehicle along its heading (forwards or backwards
/// alike) in whole km/h on a label. The label changes only when the number does, to a text made when the read-out is
/// created, so driving allocates nothing. The vehicle is the one the level's spawner made (or the scene's vehicle
/// tagged "Player"), looked for twice a second until found.
/// </summary>
public sealed class CarSpeedReadout : Behaviour
{
    const float LookAgainSeconds = 0.5f;
    const int MaxShown = 999;

    public CarController? Vehicle;
    public UiLabel? Label;

    int _shown = -1;
    double _nextLook;
    string[] _texts = [];

    /// <summary>The number shown now, km/h.</summary>
    public int ShownKmh => Math.Max(0, _shown);

    protected override void Awake()
    {
        _texts = new string[MaxShown + 1];
        for (int i = 0; i <= MaxShown; i++) _texts[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        var vehicle = Vehicle is { IsDestroyed: false } v ? v : Look();
        // The body's own speed: the controller's figure stands still while it holds the vehicle (paused, finished).
        float kmh = vehicle?.rb is { } body ? MathF.Abs(body.ForwardSpeed) * 3.6f : 0;
        int shown = float.IsFinite(kmh) ? (int)MathF.Min(MathF.Round(kmh), MaxShown) : 0;
        if (shown == _shown || Label is null || _texts.Length == 0) return;
        _shown = shown;
        Label.Text = _texts[shown];
    }

    CarController? Look()
    {
        if (Time.RealTime < _nextLook) return null;
        _nextLook = Time.RealTime + LookAgainSeconds;
        // The last map's vehicle outlives its scene in the spawner's static: only a live one counts.
        var car = Live(LevelCarLoader.Instance?.ActiveCar) ?? Live(LandSpace_CarLoader.ACTIVE_CAR) ?? Runtime.FindWithTag("Player");
        Vehicle = car?.GetComponentInParent<CarController>();
        return Vehicle;
    }

    static GameObject? Live(GameObject? car) => car is { IsDestroyed: false, ActiveInHierarchy: true } ? car : null;
}
