using Backcountry.Engine.Core;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Missions;

/// <summary>
/// The mission map's "slow down" warning: while a trailer is in tow, shown when a strap of its load is close to giving
/// (and a moment after), so the driver can ease off before the load shifts. Nothing is towed between missions.
/// </summary>
public sealed class TowLoadWarning : Behaviour
{
    /// <summary>Seconds the warning stays up after the strain has eased.</summary>
    public const float HoldSeconds = 0.8f;

    public GameObject? Warning;

    LoadTies? _towed;
    float _until = float.NegativeInfinity;

    protected override void OnEnable()
    {
        Dorse.Mission_OnStart += Dorse__Mission_OnStart;
        Dorse.Mission_OnFinish += Dorse__Mission_OnFinish;
        LoadItem.OnErrorMission += Dorse__Mission_OnFinish;
    }

    protected override void OnDisable()
    {
        Dorse.Mission_OnStart -= Dorse__Mission_OnStart;
        Dorse.Mission_OnFinish -= Dorse__Mission_OnFinish;
        LoadItem.OnErrorMission -= Dorse__Mission_OnFinish;
        _towed = null;
    }

    protected override void Update()
    {
        float now = (float)Time.GameTime;
        if (_towed is { IsDestroyed: false, Warning: true }) _until = now + HoldSeconds;
        bool show = _towed is not null && now < _until;
        if (Warning is not null && Warning.ActiveSelf != show) Warning.SetActive(show);
    }

    void Dorse__Mission_OnStart(int missionId, GameObject? finishTarget) =>
        _towed = Runtime.FindObjectsOfType<Dorse>().FirstOrDefault(d => d.MissionId == missionId)?.GetComponent<LoadTies>();

    void Dorse__Mission_OnFinish(MissionKit kit)
    {
        _towed = null;
        _until = float.NegativeInfinity;
    }
}
