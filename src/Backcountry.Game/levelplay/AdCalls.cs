using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Platform.Ads;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;
using NetworkNativeAd = Backcountry.Engine.Platform.Ads.NativeAd;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// The run's advertising component: wraps the two networks, shows interstitials at the menu flow's transitions in
/// four variants (which network is tried first), asks for rewarded videos by tag and pays the reward when a network
/// reports the video watched, and runs the cross-promotion window. Every menu scene carries a copy; the first one
/// to start becomes <see cref="instance"/> and is kept across scene loads for the rest of the run, later copies
/// remove their own object. The statics are reset with every new runtime.
/// </summary>
public sealed partial class AdCalls : Behaviour, ISecondAdNetworkListener
{
    /// <summary>The one live instance.</summary>
    public static AdCalls? instance;

    public InterstitialAd? interstitial;
    public BannerAd? bannerView1, bannerView2;
    public RewardedAd? rewardedAd;
    bool unifiedNativeAdLoaded;
    public NetworkNativeAd? nativeAd;

    /// <summary>Holder of the native-ad icon; set by <see cref="Levelplay.NativeAd"/> when it starts.</summary>
    public GameObject? RawImg;

    // Identifiers: empty ones are read from the build settings when the component is created.
    public string SecondNetworkIdIOS = "", SecondNetworkIdAndroid = "";
    readonly string myPlacementId = SecondAdNetwork.RewardedPlacement;
    public string Interstitial_Android = "", Banner_Android1 = "", Banner_Android2 = "", Rewarded_Android = "", Native_Android = "";
    public string Interstitial_IOS = "", Banner_IOS = "", Rewarded_IOS = "", Native_IOS = "";

    public AdSizes _bannerType = AdSizes.Banner;
    public AdPosition _bannerPosition1 = AdPosition.Bottom, _bannerPosition2 = AdPosition.Top;

    /// <summary>Use the first network's published test units and start the second network in test mode.</summary>
    public bool TestAds;
    public bool TwoBanners;
    /// <summary>Cross-promotion mode: no interstitials at all, and rewarded requests pay at once without a video.</summary>
    public bool CheckCrossPromo;

    /// <summary>The cross-promotion window and its cards, one shown at a time.</summary>
    public GameObject? CrossAdsParent;
    public GameObject[] AdsArray = [];

    /// <summary>The reward tag of the last rewarded request.</summary>
    string _reward = "";

    /// <summary>Ladder videos paid in this run (see <see cref="VideoAd"/>).</summary>
    public int videoAds;

    /// <summary>The level controller, looked up when a reward is paid.</summary>
    GamePlay? Gp;

    /// <summary>A mode screen's rewarded video was watched: the preference key named by the tag now holds 1.</summary>
    public delegate void ModeUnlockedHandler(string tag);

    static readonly StaticEvent<ModeUnlockedHandler> ModeUnlocked = new("AdCalls.OnModeUnlocked");

    /// <summary>Raised after "mode3", "mode4" or "mode5" was paid; the mode screen re-runs its lock check.</summary>
    public static event ModeUnlockedHandler OnModeUnlocked
    {
        add => ModeUnlocked.Add(value);
        remove => ModeUnlocked.Remove(value);
    }

    [StaticReset]
    static void ResetStatics() => instance = null;

    Advertising Ads => Runtime.Ads;

    /// <summary>The reward tag of the last rewarded request (empty before the first).</summary>
    public string LastRewardTag => _reward;

    // ---- lifecycle ----

    protected override void Awake()
    {
        var settings = Runtime.App.Settings;
        string Or(string value, string name) => string.IsNullOrEmpty(value) ? settings.AdId(name) : value;
        SecondNetworkIdAndroid = Or(SecondNetworkIdAndroid, nameof(SecondNetworkIdAndroid));
        SecondNetworkIdIOS = Or(SecondNetworkIdIOS, nameof(SecondNetworkIdIOS));
        Interstitial_Android = Or(Interstitial_Android, nameof(Interstitial_Android));
        Banner_Android1 = Or(Banner_Android1, nameof(Banner_Android1));
        Banner_Android2 = Or(Banner_Android2, nameof(Banner_Android2));
        Rewarded_Android = Or(Rewarded_Android, nameof(Rewarded_Android));
        Native_Android = Or(Native_Android, nameof(Native_Android));
        Interstitial_IOS = Or(Interstitial_IOS, nameof(Interstitial_IOS));
        Banner_IOS = Or(Banner_IOS, nameof(Banner_IOS));
        Rewarded_IOS = Or(Rewarded_IOS, nameof(Rewarded_IOS));
        Native_IOS = Or(Native_IOS, nameof(Native_IOS));
    }

    protected override void Start()
    {
        if (instance is not null && instance != this && !instance.IsDestroyed)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        GameObject.KeepAcrossScenes();

        if (TestAds)
        {
            Interstitial_Android = Interstitial_IOS = FirstAdNetwork.TestUnits.Interstitial;
            Banner_Android1 = Banner_Android2 = Banner_IOS = FirstAdNetwork.TestUnits.Banner;
            Rewarded_Android = Rewarded_IOS = FirstAdNetwork.TestUnits.Rewarded;
            Native_Android = Native_IOS = FirstAdNetwork.TestUnits.Native;
        }

        Ads.Second.AddListener(this);
        if (IsValidSDK(Runtime) && IsValidDevice(Runtime)) Ads.Second.Initialize(SecondNetworkIdAndroid, TestAds);
        if (IsValidSDK(Runtime))
        {
            Ads.First.Initialize(() =>
            {
                CreateAndLoadRewardedAd();
                RequestInterstitial();
                RequestBanner1();
                if (TwoBanners) RequestBanner2();
            });
        }
    }

    protected override void Update()
    {
        if (!unifiedNativeAdLoaded) return;
        unifiedNativeAdLoaded = false;
        if (nativeAd is null) return;
        var icon = nativeAd.IconTexture;
        if (RawImg is { IsDestroyed: false })
        {
            var raw = RawImg.GetComponent<UiTexture>() ?? RawImg.AddComponent<UiTexture>();
            raw.Texture = icon;
            raw.Color = Engine.Rendering.Color.White;
            RawImg.GetComponent<NativeAd>()?.AdsText?.SetActive(true);
        }
        nativeAd.RegisterIconObject(RawImg is { IsDestroyed: false } ? RawImg : null);
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        Ads.Second.RemoveListener(this);
    }

    // ---- device tests ----

    /// <summary>
    /// Fails only on the one system release that crashes the advertising SDK on small devices: the system described
    /// as "Android OS 8.1.0" with under 2048 MB. Reports "ValidSDK" or "InValidSDK".
    /// </summary>
    public static bool IsValidSDK(RuntimeCore runtime)
    {
        var device = runtime.Ads.Device;
        bool valid = !((device.OperatingSystem ?? "").StartsWith("Android OS 8.1.0", StringComparison.Ordinal) && device.SystemMemoryMB < 2048);
        runtime.Analytics?.LogEvent(valid ? "ValidSDK" : "InValidSDK");
        return valid;
    }

    /// <summary>A capable device has at least 1024 MB; only those use the second network. Reports "ValidDevice" or "InValidDevice".</summary>
    public static bool IsValidDevice(RuntimeCore runtime)
    {
        bool valid = runtime.Ads.Device.SystemMemoryMB >= 1024;
        runtime.Analytics?.LogEvent(valid ? "ValidDevice" : "InValidDevice");
        return valid;
    }

    // ---- loading ----

    void RequestInterstitial()
    {
        if (!IsValidSDK(Runtime)) return;
        // The one on screen is left alone: its close asks for the next.
        if (interstitial is not null && Ads.OverlayKind != AdOverlayKind.Interstitial) interstitial.Destroy();
        var ad = Ads.First.CreateInterstitial(Interstitial_Android);
        ad.Closed += RequestInterstitial;
        interstitial = ad;
        ad.Load();
    }

    void CreateAndLoadRewardedAd()
    {
        if (!IsValidSDK(Runtime)) return;
        if (rewardedAd is not null && Ads.OverlayKind != AdOverlayKind.Rewarded) rewardedAd.Destroy();
        var ad = Ads.First.CreateRewarded(Rewarded_Android);
        ad.UserEarnedReward += _ => PayReward();
        ad.Closed += CreateAndLoadRewardedAd;
        rewardedAd = ad;
        ad.Load();
    }

    void RequestBanner1()
    {
        if (!IsValidSDK(Runtime)) return;
        Log.Info("Banner Ad 1 Req");
        bannerView1?.Destroy();
        bannerView1 = Ads.First.CreateBanner(Banner_Android1, BannerSize, _bannerPosition1);
        bannerView1.Load();
    }

    void RequestBanner2()
    {
        if (!IsValidSDK(Runtime)) return;
        Log.Info("Banner Ad 2 Req");
        bannerView2?.Destroy();
        bannerView2 = Ads.First.CreateBanner(Banner_Android2, BannerSize, _bannerPosition2);
        bannerView2.Load();
    }

    AdSize BannerSize => _bannerType == AdSizes.SmartBanner ? AdSize.SmartBanner : AdSize.Banner;

    /// <summary>Asks for a native icon ad; it goes on <see cref="RawImg"/> in the frame after it arrives.</summary>
    public void RequestNativeAd()
    {
        if (!IsValidSDK(Runtime)) return;
        var loader = Ads.First.CreateNativeIconLoader(Native_Android);
        loader.NativeAdLoaded += ad =>
        {
            Log.Info("Unified native ad loaded.");
            nativeAd = ad;
            unifiedNativeAdLoaded = true;
        };
        loader.Load();
    }

    /// <summary>A caught failure of a show operation: its analytics event, and its log line unless told otherwise.</summary>
    void Failed(string eventName, Exception e, bool log = true)
    {
        Runtime.Analytics?.LogEvent(eventName);
        if (log) Log.Warning(e.Message);
    }
}
