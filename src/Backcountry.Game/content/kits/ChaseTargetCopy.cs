using Backcountry.Engine.Core;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// Keeps a second driving camera (the far chase's follow camera, the orbit's rig) on the vehicle the level's chase
/// camera follows: the level sets only the chase camera's target.
/// </summary>
public sealed class ChaseTargetCopy : Behaviour
{
    public VehicleCamera? Source;
    VehicleCamera? _follow;
    OrbitCameraRig? _orbit;

    protected override void Awake()
    {
        _follow = GetComponent<VehicleCamera>();
        _orbit = GetComponent<OrbitCameraRig>();
    }

    protected override void OnEnable() => Retarget();

    protected override void Update() => Retarget();

    void Retarget()
    {
        var wanted = Source?.target;
        if (_follow is not null && !ReferenceEquals(_follow.target, wanted)) _follow.target = wanted;
        if (_orbit is not null && _orbit.Target != wanted?.Transform) _orbit.SetTarget(wanted?.Transform);
    }
}
