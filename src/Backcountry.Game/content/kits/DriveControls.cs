using Backcountry.Engine.Core;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The on-screen driving controls of a driving scene ("drive_canvas"): gas, brake, the steering control of the chosen
/// mode, the speed of the player's vehicle and the reset hint.
/// </summary>
public static class DriveControls
{
    public const string CanvasName = DriveCanvas.DefaultName;

    public static GameObject Build(Scene scene, VehicleController? player = null) => DriveCanvas.Create(scene, CanvasName, player).GameObject;
}
