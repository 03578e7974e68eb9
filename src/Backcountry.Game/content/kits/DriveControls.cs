using Backcountry.Engine.Core;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Content.Kits;

/// <summary>The on-screen driving controls of a driving scene ("drive_canvas"): gas, brake and the steering control of the chosen mode.</summary>
public static class DriveControls
{
    public const string CanvasName = DriveCanvas.DefaultName;

    public static GameObject Build(Scene scene) => DriveCanvas.Create(scene, CanvasName).GameObject;
}
