namespace Backcountry.Game.Garage;

/// <summary>The answer of the purchase confirmation dialog.</summary>
public enum DialogReturn
{
    Cancel = 0,
    Confirm = 1,
}
