using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// The vehicle-controller package's follow camera: chases its <see cref="target"/> vehicle using that vehicle's
/// chase view (distance behind, height above). Setting a new target takes effect at once.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    VehicleController? _target;
    FollowCameraRig? _rig;

    /// <summary>The vehicle followed.</summary>
    public VehicleController? target
    {
        get => _target;
        set
        {
            _target = value;
            var rig = EnsureRig();
            CopyChaseView(rig);
            rig.SetTarget(value?.Transform);
        }
    }

    void CopyChaseView(FollowCameraRig rig)
    {
        if (_target is null) return;
        rig.Distance = _target.chaseView.distance;
        rig.Height = _target.chaseView.height;
        rig.LookHeight = _target.chaseView.lookHeight;
    }

    FollowCameraRig EnsureRig()
    {
        _rig ??= GetComponent<FollowCameraRig>() ?? GameObject.AddComponent<FollowCameraRig>();
        return _rig;
    }

    protected internal override void Awake() => EnsureRig();

    protected internal override void Update()
    {
        if (_target is null || _rig is null) return;
        CopyChaseView(_rig);
        if (_rig.Target != _target.Transform) _rig.SetTarget(_target.Transform);
    }
}
