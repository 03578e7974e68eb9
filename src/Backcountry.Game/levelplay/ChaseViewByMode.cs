using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// On a level vehicle: adapts its chase view to the mode when the vehicle is created. Transport (3) views it from 16
/// behind and 5 above, to keep the cargo in sight; parking (6) raises the scene's height by 1; other modes keep the
/// scene's values. With automatic sizing on, the sizing from the vehicle's bounds then replaces both values.
/// </summary>
public sealed class ChaseViewByMode : Behaviour
{
    public const float TransportDistance = 16f, TransportHeight = 5f, ParkingRaise = 1f;

    protected override void Awake()
    {
        var vehicle = GetComponent<VehicleController>();
        if (vehicle is null)
        {
            Log.Warning($"ChaseViewByMode on '{Name}': no vehicle controller");
            return;
        }
        Apply(vehicle.chaseView, PrefKeys.ModeValue.Read(Runtime.Prefs));
        // The controller sizes its view when it is enabled, which may have happened just before this component woke
        // (it sits after the controller on the vehicle): size again, so the automatic sizing always comes last.
        if (vehicle.chaseView.automatic) vehicle.chaseView.SizeFrom(vehicle.ComputeBounds());
    }

    /// <summary>The mode's change to the scene's chase view.</summary>
    public static void Apply(ChaseView view, int mode)
    {
        if (mode == GameMode.Transport)
        {
            view.distance = TransportDistance;
            view.height = TransportHeight;
        }
        else if (mode == GameMode.Parking) view.height += ParkingRaise;
    }
}
