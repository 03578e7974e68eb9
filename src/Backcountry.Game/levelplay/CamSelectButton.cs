using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// The camera button of the heads-up display: its click tells every camera cycler of the scene to move on. The heads-up
/// buttons never take the keyboard focus (the keys drive); the cyclers read the camera control themselves
/// (<see cref="CameraKeys"/>).
/// </summary>
public sealed class CamSelectButton : Engine.Core.Behaviour
{
    /// <summary>Handler of <see cref="_ChangeCam"/>.</summary>
    public delegate void ChangeCamHandler();

    static readonly StaticEvent<ChangeCamHandler> ChangeCam = new("CamSelectButton._ChangeCam");

    /// <summary>Raised when any camera button is clicked.</summary>
    public static event ChangeCamHandler _ChangeCam
    {
        add => ChangeCam.Add(value);
        remove => ChangeCam.Remove(value);
    }

    /// <summary>The button's click: raises <see cref="_ChangeCam"/> if anyone listens.</summary>
    public void OnClick() => ChangeCam.Handlers?.Invoke();
}
