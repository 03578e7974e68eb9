using Backcountry.Engine.Core;

namespace Backcountry.Game.Levelplay;

// PLACEHOLDER: the advertising component's public face, so the menu screens can call it while it is being built.
public sealed class AdCalls : Behaviour
{
    public static AdCalls? instance;

    public int videoAds;

    [StaticReset]
    static void ResetStatics() => instance = null;

    public void ShowInterstitialFirstSecond() => Log.Info("ShowInterstitialFirstSecond");
    public void ShowInterstitialSecondFirst() => Log.Info("ShowInterstitialSecondFirst");
    public void ShowFirstInterstitial() => Log.Info("ShowFirstInterstitial");
    public void ShowSecondInterstitial() => Log.Info("ShowSecondInterstitial");
    public void RewardVideo(string reward) => Log.Info("RewardVideo " + reward);
}
