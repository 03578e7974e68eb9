using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Garage;

/// <summary>
/// A paint swatch: a tap raises the class-wide <see cref="ChangeCarColor"/> with the palette index of the button.
/// The vehicle shown in the showroom listens (<see cref="CarColorPalet"/>), so a tap repaints exactly that vehicle.
/// </summary>
public sealed class GUICarColorButton : Behaviour
{
    public delegate void ChangeCarColorHandler(int index);

    static readonly StaticEvent<ChangeCarColorHandler> _ChangeCarColor = new("GUICarColorButton.ChangeCarColor");

    /// <summary>Raised by every swatch tap with the swatch's palette index.</summary>
    public static event ChangeCarColorHandler ChangeCarColor
    {
        add => _ChangeCarColor.Add(value);
        remove => _ChangeCarColor.Remove(value);
    }

    /// <summary>The palette index this button selects.</summary>
    public int colorIndex;

    protected override void Awake() => GetComponent<UiButton>()?.OnClick.Add(OnClick);

    public void OnClick() => _ChangeCarColor.Handlers?.Invoke(colorIndex);
}
