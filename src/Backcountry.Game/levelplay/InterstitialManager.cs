using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Platform.Ads;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// The garage flow's interstitial: one first-network interstitial in static state, loaded and shown on every
/// second request (starting from the second). Created by the component at its start, released when its object goes.
/// </summary>
public sealed class InterstitialManager : Behaviour
{
    string interstitialId = "", appId = "";
    public static InterstitialAd? interstitial;
    public static bool showTogle;

    [StaticReset]
    static void ResetStatics()
    {
        interstitial = null;
        showTogle = false;
    }

    protected override void Start()
    {
        interstitialId = Runtime.App.Settings.AdId("Interstitial_Android");
        appId = Runtime.App.Settings.AdId("AppId_Android");
        Runtime.Ads.First.Initialize(appId);
        interstitial?.Destroy();
        interstitial = Runtime.Ads.First.CreateInterstitial(interstitialId);
    }

    protected override void OnDestroy()
    {
        interstitial?.Destroy();
        interstitial = null;
    }

    /// <summary>Loads the interstitial ahead of a request that will show it.</summary>
    public static void loadInterstitial()
    {
        if (showTogle) interstitial?.Load();
    }

    /// <summary>Shows on every second request: the 2nd, 4th, 6th …</summary>
    public static void showInterstitial()
    {
        if (showTogle && interstitial is { IsLoaded: true }) interstitial.Show();
        showTogle = !showTogle;
    }

    public static void forceShowInterstitial()
    {
        if (interstitial is { IsLoaded: true }) interstitial.Show();
    }
}
