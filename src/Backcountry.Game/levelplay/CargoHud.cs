using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// The transport mode's load on the heads-up display: how many crates are still aboard ("Crates 4/5"), and a
/// "slow down" warning while a strap is close to giving. The warning stays up a moment after the strain eases, so a
/// wavering load does not make it flicker.
/// </summary>
public sealed class CargoHud : Behaviour
{
    /// <summary>Seconds the warning stays up after the strain has eased.</summary>
    public const float WarningHoldSeconds = 0.8f;

    public CargoLoad? Load;
    public UiLabel? Counter;
    public GameObject? Warning;

    int _shown = -1;
    string? _language;
    float _warnUntil = float.NegativeInfinity;

    protected override void Update()
    {
        if (Load is null || Load.IsDestroyed) return;
        int aboard = Load.OnBoard;
        string language = Runtime.Ui.Localization.Language;
        if (Counter is not null && (aboard != _shown || language != _language))
        {
            Counter.Text = Runtime.Ui.Localization.Format(LevelTexts.Crates, aboard, Load.Crates.Length);
            (_shown, _language) = (aboard, language);
        }
        float now = (float)Time.GameTime;
        if (Load.Shifting) _warnUntil = now + WarningHoldSeconds;
        bool warn = now < _warnUntil && aboard > 0;
        if (Warning is not null && Warning.ActiveSelf != warn) Warning.SetActive(warn);
    }
}
