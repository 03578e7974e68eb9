using Backcountry.Engine.Core;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Missions;

/// <summary>
/// Feeds the vehicle's engine sound <see cref="RC"/> with an engine speed and lets it die away after the finish line.
/// The speed comes from the garage flow's car controller <see cref="CControl"/> while it drives: through a geared,
/// smoothed <see cref="EngineRevs"/> fed with its road speed and throttle (the revs climb through each gear, dip at
/// every shift and rise with the throttle), or, from a controller that gives neither,
/// clamp(|engine figure| × <see cref="accelerationSpeed"/>, <see cref="idle"/>, <see cref="maxRPM"/>); otherwise
/// from the menu flow's <see cref="VehicleController"/>, which already counts revolutions per minute (clamped the
/// same way while its engine runs, followed down to silence when it stalls). A showroom vehicle
/// (<see cref="IEngineSpeedSource.GarageMode"/>) is silent. At the finish line the speed runs down towards 0
/// (a linear step with the frame time as factor) and the volume fades to silence over <see cref="FadeSeconds"/>,
/// where it stays.
/// </summary>
/// <remarks>
/// <see cref="RC"/> lives on an object of its own (switched off when this is created, switched on at start when sound
/// effects are on), because switching the sound's object must not switch the vehicle. The sound-effects switch is
/// the game database's; a menu-flow level started with no database and no garage controller has only the menu's own
/// sound switch (the listener), so its engine plays.
/// </remarks>
public sealed class CarSoundSystem : Behaviour
{
    /// <summary>The garage flow's car controller; found on this object when not set.</summary>
    public IEngineSpeedSource? CControl;
    /// <summary>The engine-sound component, on its own child object.</summary>
    public EngineSound? RC;
    /// <summary>Factor from the controller's engine figure to revolutions per minute.</summary>
    public float accelerationSpeed = 1000f;
    /// <summary>Upper limit in revolutions per minute.</summary>
    public float maxRPM = 7000f;
    /// <summary>Idle speed and lower limit in revolutions per minute.</summary>
    public float idle = 900f;
    /// <summary>The last engine speed sent.</summary>
    public float rpm;
    /// <summary>Seconds of real time from the finish line to silence.</summary>
    public float FadeSeconds = 3f;
    /// <summary>The menu flow's controller, read when no garage controller drives; found on this object when not set.</summary>
    public VehicleController? MenuControl;

    bool en = true;
    EngineRevs? _revs;

    /// <summary>The gearbox model of the garage flow's engine, once the controller has given a throttle and a speed.</summary>
    public EngineRevs? Revs => _revs;

    /// <summary>False once the finish line has been crossed.</summary>
    public bool EngineOn => en;

    bool InGarage => CControl?.GarageMode == true;

    protected override void Awake()
    {
        CControl ??= GetComponent<IEngineSpeedSource>();
        MenuControl ??= GetComponent<VehicleController>();
        if (Sound is { } rc) rc.GameObject.SetActive(false);
    }

    protected override void OnEnable() => FinishDedect.OnFinishLine += FinishDedect__OnFinishLine;

    protected override void OnDisable() => FinishDedect.OnFinishLine -= FinishDedect__OnFinishLine;

    protected override void Start()
    {
        rpm = idle;
        if (InGarage || Sound is not { } rc) return;
        // Without a database (a menu-flow scene started on its own) the menu's own sound switch governs its vehicles.
        bool soundOn = GameDB.SFX_EN || (GameDB.instance is null && !GarageDrives);
        if (soundOn) rc.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (Sound is not { } rc) return;
        if (InGarage)
        {
            rc.GameObject.SetActive(false);
            return;
        }
        if (en)
        {
            rpm = EngineSpeed();
            rc.CurrentRpm = rpm;
        }
        else rc.CurrentRpm = MathEx.Lerp(rc.CurrentRpm, 0f, Time.DeltaTime);
    }

    void FinishDedect__OnFinishLine()
    {
        en = false;
        Sound?.FadeOut(FadeSeconds);
    }

    EngineSound? Sound => RC is { IsDestroyed: false } rc && !rc.GameObject.IsDestroyed ? rc : null;

    /// <summary>The engine speed to send now, from whichever controller drives the vehicle.</summary>
    /// <summary>Whether the garage flow's controller drives this vehicle (every template carries it, switched off in the menu flow).</summary>
    bool GarageDrives => CControl is not null && (CControl is not Behaviour b || b.IsActiveAndEnabled);

    float EngineSpeed()
    {
        if (GarageDrives)
        {
            var c = CControl!;
            float throttle = c.Throttle, speed = c.ForwardSpeed;
            if (float.IsNaN(throttle) || float.IsNaN(speed)) return Clamp(MathF.Abs(c.EngineValue) * accelerationSpeed);
            _revs ??= new EngineRevs(idle, maxRPM, c.TopSpeed);
            _revs.TopSpeed = c.TopSpeed;
            return Clamp(_revs.Step(speed, throttle, Time.DeltaTime));
        }
        if (MenuControl is { IsDestroyed: false } menu && menu.IsActiveAndEnabled)
            return menu.EngineRunning ? Clamp(MathF.Abs(menu.EngineRpm)) : MathF.Abs(menu.EngineRpm);
        return idle;
    }

    float Clamp(float value) => float.IsFinite(value) ? Math.Clamp(value, idle, MathF.Max(idle, maxRPM)) : idle;
}
