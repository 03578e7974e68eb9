using Backcountry.Engine.Core;

namespace Backcountry.Game.Levelplay;

// PLACEHOLDER: the advertising component's public face, so the menu screens can call it while it is being built.
public sealed class AdCalls : Behaviour
{
    public static AdCalls? instance;

    public int videoAds;

    public delegate void ModeUnlockedHandler(string tag);
    static readonly StaticEvent<ModeUnlockedHandler> ModeUnlocked = new("AdCalls.OnModeUnlocked");
    public static event ModeUnlockedHandler OnModeUnlocked { add => ModeUnlocked.Add(value); remove => ModeUnlocked.Remove(value); }
    /// <summary>Tells the mode screen that a watched video opened the mode of <paramref name="tag"/>.</summary>
    public static void RaiseModeUnlocked(string tag) => ModeUnlocked.Handlers?.Invoke(tag);

    [StaticReset]
    static void ResetStatics() => instance = null;

    public void ShowInterstitialFirstSecond() => Log.Info("ShowInterstitialFirstSecond");
    public void ShowInterstitialSecondFirst() => Log.Info("ShowInterstitialSecondFirst");
    public void ShowFirstInterstitial() => Log.Info("ShowFirstInterstitial");
    public void ShowSecondInterstitial() => Log.Info("ShowSecondInterstitial");
    public void RewardVideo(string reward) => Log.Info("RewardVideo " + reward);
}
