namespace Backcountry.Engine.Platform.Ads;

/// <summary>
/// The first advertising network (banners, interstitials, rewarded ads, native icon ads), simulated on the desktop.
/// Create an ad with its unit identifier, subscribe to its notifications, load it, ask whether it is loaded, show it.
/// Notifications arrive on the main thread in the ad phase of a later frame, never inside the call that caused them;
/// those for a scene object destroyed in the meantime are dropped.
/// </summary>
public sealed class FirstAdNetwork
{
    /// <summary>The network's published test unit identifiers, one per kind of ad.</summary>
    public static class TestUnits
    {
        public const string Interstitial = "test-interstitial";
        public const string Rewarded = "test-rewarded";
        public const string Banner = "test-banner";
        public const string Native = "test-native";
    }

    readonly Advertising _ads;

    internal FirstAdNetwork(Advertising ads) => _ads = ads;

    public bool IsInitialized { get; private set; }
    /// <summary>The application identifier given to <see cref="Initialize(string)"/>, if any.</summary>
    public string ApplicationId { get; private set; } = "";

    /// <summary>Starts the network; <paramref name="onComplete"/> runs when it is ready.</summary>
    public void Initialize(Action? onComplete)
    {
        _ads.Note("first: initialize");
        _ads.Schedule(IsInitialized ? 0 : _ads.Simulation.InitLatencySeconds, () =>
        {
            IsInitialized = true;
            _ads.Note("first: initialized");
            _ads.Notifications.Raise(ref onComplete, "first: initialized");
        });
    }

    /// <summary>Starts the network with an application identifier and no completion callback.</summary>
    public void Initialize(string applicationId)
    {
        if (string.IsNullOrEmpty(applicationId)) _ads.Log.Warning("Advertising: the first network was started without an application identifier");
        ApplicationId = applicationId ?? "";
        Initialize((Action?)null);
    }

    public InterstitialAd CreateInterstitial(string unitId) => new(_ads, unitId);
    public RewardedAd CreateRewarded(string unitId) => new(_ads, unitId);
    public BannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => new(_ads, unitId, size, position);

    /// <summary>A loader of native ads of the icon format.</summary>
    public NativeAdLoader CreateNativeIconLoader(string unitId) => new(_ads, unitId);
}
