using Backcountry.Engine.Core;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Missions;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// Pulls the chase camera back and up while a trailer is in tow, so the view looks over the trailer and its load, and
/// lets the camera pass through the trailer and the cargo instead of pulling in in front of them. Back to the vehicle's
/// own view when the trailer arrives or its load is lost.
/// </summary>
public sealed class TowCamera : Behaviour
{
    public FollowCameraRig? Rig;
    /// <summary>The view while towing: metres behind and above the vehicle.</summary>
    public float TowDistance = 12.5f, TowHeight = 4.8f;

    float _distance, _height;
    int _layers;
    bool _towing;

    protected override void OnEnable()
    {
        Dorse.Mission_OnStart += Dorse__Mission_OnStart;
        Dorse.Mission_OnFinish += Dorse__Mission_OnFinish;
        LoadItem.OnErrorMission += Dorse__Mission_OnFinish;
        BonusLoad.OnErrorBonus += Release;
    }

    protected override void OnDisable()
    {
        Dorse.Mission_OnStart -= Dorse__Mission_OnStart;
        Dorse.Mission_OnFinish -= Dorse__Mission_OnFinish;
        LoadItem.OnErrorMission -= Dorse__Mission_OnFinish;
        BonusLoad.OnErrorBonus -= Release;
    }

    void Dorse__Mission_OnStart(int missionId, GameObject? finishTarget)
    {
        if (Rig is null || _towing) return;
        _towing = true;
        (_distance, _height, _layers) = (Rig.Distance, Rig.Height, Rig.ObstacleLayers);
        // Never closer or lower than the vehicle's own view (a tall truck's is higher than the towing view).
        Rig.Distance = MathF.Max(TowDistance, _distance);
        Rig.Height = MathF.Max(TowHeight, _height);
        Rig.ObstacleLayers &= ~(Layers.MaskOf(Layers.Vehicle) | Layers.MaskOf(Layers.Props));
    }

    void Dorse__Mission_OnFinish(MissionKit kit) => Release();

    void Release()
    {
        if (Rig is null || !_towing) return;
        _towing = false;
        (Rig.Distance, Rig.Height, Rig.ObstacleLayers) = (_distance, _height, _layers);
    }
}
