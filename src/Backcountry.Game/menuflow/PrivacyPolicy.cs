using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Platform.Ads;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Menuflow;

/// <summary>
/// The privacy-consent panel of the first start. Continue shows <see cref="Game"/>, records the consent and hides the
/// panel; once agreed, the panel continues by itself on every later start.
/// </summary>
public sealed class PrivacyPolicy : Behaviour
{
    /// <summary>What the panel reveals once consent is given (the start-up controller's object).</summary>
    public GameObject? Game;

    protected override void Start()
    {
        if (PrefKeys.PolicyAgreed.Read(Runtime.Prefs) == 1) OnClickContinueButton();
    }

    public void OnClickContinueButton()
    {
        Game?.SetActive(true);
        // The consent record for the second advertising network: category "gdpr", key "consent", value "true".
        Runtime.Ads.Second.SetMetaData("gdpr", "consent", "true");
        Log.Info("Consent gdpr consent true");
        PrefKeys.PolicyAgreed.Write(Runtime.Prefs, 1);
        GameObject.SetActive(false);
    }

    public void OnClickQuitButton() => Runtime.App.Quit();

    /// <summary>Opens the privacy-policy address of the build settings (refused and logged when it is not a web link).</summary>
    public void OnClickPrivayButton() => Runtime.App.OpenUrl(Runtime.App.Settings.PrivacyPolicy);
}
