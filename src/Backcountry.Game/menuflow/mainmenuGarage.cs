using Backcountry.Engine.Core;

namespace Backcountry.Game.Menuflow;

/// <summary>Opens the vehicle screen on top of the current scene, which stays loaded.</summary>
public sealed class mainmenuGarage : Behaviour
{
    public const string VehicleSelectionScene = "VehicleSelection";

    public void Garage() => Runtime.Scenes.Load(VehicleSelectionScene, LoadSceneMode.Additive);
}
