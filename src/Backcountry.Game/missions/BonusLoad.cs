using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Missions;

/// <summary>
/// The load of a bonus level: it waits on the trailer as the scene set it (held, without gravity) until any trailer
/// is hitched, then rides under gravity; every time it collides with the ground it raises <see cref="OnErrorBonus"/>.
/// </summary>
public sealed class BonusLoad : Behaviour, ICollisionHandler
{
    static readonly StaticEvent<GamePlayEvent> ErrorBonus = new("BonusLoad.OnErrorBonus");

    /// <summary>Raised each time the load collides with the ground.</summary>
    public static event GamePlayEvent OnErrorBonus { add => ErrorBonus.Add(value); remove => ErrorBonus.Remove(value); }

    Rigidbody? _body;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void OnEnable() => Dorse.Mission_OnStart += Dorse__Mission_OnStart;

    protected override void OnDisable() => Dorse.Mission_OnStart -= Dorse__Mission_OnStart;

    public void Dorse__Mission_OnStart(int missionId, GameObject? finishTarget)
    {
        Log.Info("Connect");
        if (_body is null) return;
        _body.IsKinematic = false;
        _body.UseGravity = true;
        _body.ResetCenterOfMass();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag("ground")) ErrorBonus.Handlers?.Invoke();
    }
}
