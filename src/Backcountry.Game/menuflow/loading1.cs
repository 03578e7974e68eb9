using Backcountry.Engine.Core;

namespace Backcountry.Game.Menuflow;

/// <summary>Shows a loading overlay and replaces the current scene with the vehicle screen.</summary>
public sealed class loading1 : Behaviour
{
    /// <summary>The overlay shown while loading.</summary>
    public GameObject? activate1;

    /// <summary>Set in the scene; nothing reads it.</summary>
    public GameObject? garage;

    public void loading2()
    {
        activate1?.SetActive(true);
        Runtime.Scenes.Load(mainmenuGarage.VehicleSelectionScene);
    }
}
