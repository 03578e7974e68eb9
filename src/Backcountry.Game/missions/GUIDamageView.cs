using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Missions;

/// <summary>
/// The level's damage pop-up: every counted hit of the vehicle shows the localized caption and the coins it costs
/// (10 per damage point, "DAMAGE 120" for 12 points) on this object's label, which <see cref="tAlpha"/> then fades
/// out. After the finish line hits are no longer shown.
/// </summary>
public sealed class GUIDamageView : Behaviour
{
    /// <summary>The localization key of the caption.</summary>
    public const string DamageKey = GarageDriveTexts.Damage;
    /// <summary>Coins a damage point costs.</summary>
    public const int CoinsPerPoint = 10;

    public TweenAlpha? tAlpha;
    public string crashKey = "";
    public bool en = true;

    UiLabel? _label;

    protected override void OnEnable()
    {
        CarDamage.OnDamage += CarDamage__OnDamage;
        FinishDedect.OnFinishLine += FinishDedect__OnFinishLine;
    }

    protected override void OnDisable()
    {
        CarDamage.OnDamage -= CarDamage__OnDamage;
        FinishDedect.OnFinishLine -= FinishDedect__OnFinishLine;
    }

    protected override void Start()
    {
        _label = GetComponent<UiLabel>();
        crashKey = Runtime.Ui.Localization.Get(DamageKey);
    }

    /// <summary>Bound to the tween's end; the label simply stays faded out.</summary>
    public void finishTween() { }

    void CarDamage__OnDamage(float damage)
    {
        if (!en) return;
        int coins = CoinsPerPoint * CarDamage.Points(damage);
        var label = _label ??= GetComponent<UiLabel>();
        label?.SetNumbers(crashKey.Replace("{", "{{", StringComparison.Ordinal).Replace("}", "}}", StringComparison.Ordinal) + " {0}", coins);
        if (tAlpha is null) return;
        tAlpha.From = 1;
        tAlpha.ResetToBeginning();
        tAlpha.PlayForward();
    }

    void FinishDedect__OnFinishLine() => en = false;
}
