using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Missions;

/// <summary>
/// A cargo item on a mission's trailer (with its own rigid body and <see cref="MissionKit"/>). When its trailer is
/// hitched it floats for <see cref="SettleSeconds"/> while the trailer is pulled onto the pin, then falls back onto the
/// bed; the first time it touches the ground it reports its mission failed.
/// </summary>
public sealed class LoadItem : Behaviour, ICollisionHandler
{
    /// <summary>How long the item's gravity is held off after its trailer is hitched, in seconds of game time.</summary>
    public const float SettleSeconds = 0.15f;

    static readonly StaticEvent<MissionKitHandler> ErrorMission = new("LoadItem.OnErrorMission");

    /// <summary>Raised once per item, when it first touches the ground.</summary>
    public static event MissionKitHandler OnErrorMission { add => ErrorMission.Add(value); remove => ErrorMission.Remove(value); }

    /// <summary>Set once the item has reported its ground contact.</summary>
    public bool coll;

    MissionKit? _kit;
    Rigidbody? _body;

    protected override void Awake()
    {
        _kit = GetComponent<MissionKit>();
        _body = GetComponent<Rigidbody>();
    }

    protected override void Start() => Dorse.Mission_OnStart += Dorse__Mission_OnStart;

    protected override void OnDestroy() => Dorse.Mission_OnStart -= Dorse__Mission_OnStart;

    public void Dorse__Mission_OnStart(int missionId, GameObject? finishTarget)
    {
        if (_kit is null || missionId != _kit.missionID || _body is null) return;
        _body.UseGravity = false;
        Invoke(InvokeGravity, SettleSeconds);
    }

    /// <summary>The item falls again, balanced on its own colliders.</summary>
    public void InvokeGravity()
    {
        if (_body is null || _body.IsDestroyed) return;
        _body.UseGravity = true;
        _body.ResetCenterOfMass();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (coll || _kit is null || !collision.GameObject.CompareTag("ground")) return;
        ErrorMission.Handlers?.Invoke(_kit);
        coll = true;
    }
}
