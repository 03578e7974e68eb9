namespace Backcountry.Engine.Platform.Ads;

/// <summary>A first-network interstitial: can be closed once its countdown has run out.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(Advertising ads, string unitId) : base(ads, unitId, "interstitial") { }
}
