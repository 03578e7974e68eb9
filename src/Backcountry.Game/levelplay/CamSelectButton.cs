using Backcountry.Engine.Input;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// The camera button of the heads-up display: its click tells every camera cycler of the scene to move on. The heads-up
/// buttons never take the keyboard focus (the keys drive), so C on the keyboard and X on the pad press it instead.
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

    protected override void Update()
    {
        var input = Runtime.Input;
        if (!input.GetActionDown(InputAction.Camera)) return;
        if (GameObject.GetComponent<Engine.UI.UiButton>() is { CanClick: true } button) button.Click();
    }
}
