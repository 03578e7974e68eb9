/*
 * Checks the simulated ads behind f.Rt.Ads: a first network with an object and events for each ad,
 * a second network with named placements and shared listeners, and the one full-screen overlay
 * both use. Loads, countdowns and videos progress only while frames run, so a test starts
 * something, lets time pass with Seconds, and then looks at the events heard and the overlay.
 * Failures are set up through ads.Simulation before the call they should affect. The later tests
 * cover what an ad does to the rest of the game: its time, sound, pointer input and scene changes.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform.Ads;
using Backcountry.Engine.Tests.UI;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Tests.Platform;

public class AdvertisingTests
{
    /// <summary>Records second-network notifications as short texts.</summary>
    sealed class Listener : ISecondAdNetworkListener
    {
        /// <summary>
        /// All kinds of notification go into one list, so a test can check their order across
        /// placements as well as their content.
        /// </summary>
        public readonly List<string> Heard = new();
        public void OnReady(string placementId) => Heard.Add("ready " + placementId);
        public void OnError(string message) => Heard.Add("error " + message);
        public void OnStarted(string placementId) => Heard.Add("started " + placementId);
        public void OnFinished(string placementId, ShowResult result) => Heard.Add($"finished {placementId} {result}");
    }

    static void Seconds(UiFixture f, float s) => f.Rt.RunSeconds(s);

    [Fact]
    public void FirstNetwork_InitialiseCompletesInALaterFrame_ThenLoadsReportInOrder()
    {
        using var f = new UiFixture();
        var ads = f.Rt.Ads;
        var heard = new List<string>();
        InterstitialAd? inter = null;
        ads.First.Initialize(() =>
        {
            heard.Add("init");
            inter = ads.First.CreateInterstitial("unit-i");
            inter.Loaded += () => heard.Add("loaded");
            inter.Opened += () => heard.Add("opened");
            inter.Closed += () => heard.Add("closed");
            inter.Load();
        });
        Assert.Empty(heard);
        // 0.3 s is enough for the initialisation but not for the load, which starts only inside
        // its callback. The ad object is also created there, so inter is null until this wait is
        // over.
        Seconds(f, 0.3f);
        Assert.Equal(["init"], heard);
        Assert.False(inter!.IsLoaded);
        Seconds(f, 0.6f);
        Assert.True(inter.IsLoaded);

        Assert.True(inter.Show());
        Assert.Equal(AdOverlayKind.Interstitial, ads.OverlayKind);
        Assert.False(inter.IsLoaded); // a shown ad is used up
        ads.CloseOverlay();            // too early: the countdown still runs
        Assert.True(ads.IsOverlayShowing);
        // The countdown goes on although the overlay holds game time, so running frames is enough
        // to get past it.
        Seconds(f, ads.Simulation.InterstitialSeconds + 0.1f);
        ads.CloseOverlay();
        Assert.False(ads.IsOverlayShowing);
        Assert.Equal(["init", "loaded", "opened", "closed"], heard);
    }

    [Theory]
    [InlineData(true, "opened,reward coins,closed")]
    [InlineData(false, "opened,closed")]
    public void RewardedAd_PaysOnlyWhenWatchedToTheEnd_BeforeClosed(bool watchToEnd, string expected)
    {
        using var f = new UiFixture();
        var ads = f.Rt.Ads;
        var heard = new List<string>();
        var ad = ads.First.CreateRewarded("unit-r");
        ad.Opened += () => heard.Add("opened");
        ad.UserEarnedReward += r => heard.Add("reward " + r.Type);
        ad.Closed += () => heard.Add("closed");
        // The first network loads an ad here without Initialize having been called.
        ad.Load();
        Seconds(f, 0.6f);
        Assert.True(ad.Show());
        // Unlike an interstitial, a rewarded ad may be closed while its video still runs. Closing
        // after 1 s only loses the reward, so both rows expect CanCloseOverlay to be true.
        Seconds(f, watchToEnd ? ads.Simulation.VideoSeconds + 0.1f : 1f);
        Assert.True(ads.CanCloseOverlay);
        ads.CloseOverlay();
        Assert.Equal(expected, string.Join(",", heard));
    }

    [Theory]
    [InlineData("error", "Network error")]
    [InlineData("next", "No fill")]
    [InlineData("unit", "Invalid unit identifier")]
    public void FirstNetwork_LoadFailure_ReportsFailedToLoad_AndShowDoesNothing(string how, string error)
    {
        using var f = new UiFixture();
        var ads = f.Rt.Ads;
        // Each row has one cause of failure. LoadError makes loads fail with its text,
        // FailNextLoads uses up a number of failures, and the unit row leaves the simulation alone
        // and fails through its identifier.
        if (how == "error") ads.Simulation.LoadError = "Network error";
        if (how == "next") ads.Simulation.FailNextLoads = 1;
        var ad = ads.First.CreateInterstitial(how == "unit" ? "" : "unit-i");
        var failures = new List<string>();
        int loaded = 0;
        ad.FailedToLoad += failures.Add;
        ad.Loaded += () => loaded++;
        ad.Load();
        Seconds(f, 0.6f);
        Assert.Equal([error], failures);
        Assert.Equal(0, loaded);
        Assert.False(ad.IsLoaded);
        Assert.False(ad.Show());
        Assert.False(ads.IsOverlayShowing);

        if (how == "next")
        {
            // The same ad object can be loaded again after a failure; no new one has to be
            // created.
            ad.Load(); // only the next load failed
            Seconds(f, 0.6f);
            Assert.True(ad.IsLoaded);
        }
    }

    [Fact]
    public void DestroyedAd_RaisesNothing_WhenItsLoadCompletesLater()
    {
        using var f = new UiFixture();
        var ad = f.Rt.Ads.First.CreateRewarded("unit-r");
        int events = 0;
        ad.Loaded += () => events++;
        ad.FailedToLoad += _ => events++;
        ad.Load();
        // The load is still pending here. The wait of 1 s is longer than the 0.6 s other tests
        // allow for a load, so a late event of either kind would be counted.
        ad.Destroy();
        Seconds(f, 1f);
        Assert.Equal(0, events);
    }

    [Fact]
    public void SecondNetwork_ReportsReadyThenStartedThenFinishedOrSkipped()
    {
        using var f = new UiFixture();
        var ads = f.Rt.Ads;
        var l = new Listener();
        ads.Second.AddListener(l);
        ads.Second.Initialize("game-1", testMode: true);
        Assert.False(ads.Second.IsReady());
        Seconds(f, 1f);
        Assert.Equal(["ready video", "ready rewardedVideo"], l.Heard);
        Assert.True(ads.Second.IsReady());
        Assert.True(ads.Second.IsReady("rewardedVideo"));
        // An unknown placement is simply not ready; asking for it does not throw.
        Assert.False(ads.Second.IsReady("nope"));

        ads.Second.Show("rewardedVideo");
        Assert.False(ads.Second.IsReady("rewardedVideo"));
        Seconds(f, ads.Simulation.VideoSeconds + 0.1f);
        ads.CloseOverlay();
        // Show without a name plays the video placement. The rewarded placement finishes loading
        // again while this second ad is up, which is why its ready notice comes between started
        // video and finished video in the list below.
        ads.Second.Show();
        Seconds(f, 1f);
        ads.CloseOverlay(); // early: skipped
        Assert.Equal(["ready video", "ready rewardedVideo", "started rewardedVideo", "finished rewardedVideo Finished",
            "started video", "ready rewardedVideo", "finished video Skipped"], l.Heard); // a placement loads again after its show
        Seconds(f, 1f);
        Assert.Equal("ready video", l.Heard[^1]);
    }

    [Theory]
    [InlineData("not ready", "finished video Failed")]
    [InlineData("injected", "ready video,ready rewardedVideo,finished video Failed")]
    [InlineData("no fill", "error No fill,error No fill")]
    [InlineData("no game id", "error Invalid game identifier")]
    public void SecondNetwork_FailurePaths_ReportFailedOrError_AndShowNoOverlay(string how, string expected)
    {
        using var f = new UiFixture();
        var ads = f.Rt.Ads;
        var l = new Listener();
        ads.Second.AddListener(l);
        // The error has to be set before Initialize, which starts the loads. It is then reported
        // twice, once for each placement, while a bad game identifier stops everything with a
        // single error. The other two rows fail in Show instead: one because nothing was
        // initialised, one because a show is made to fail after both placements were ready.
        if (how == "no fill") ads.Simulation.SecondNetworkError = "No fill";
        if (how != "not ready") ads.Second.Initialize(how == "no game id" ? "" : "game-1", false);
        if (how == "injected") { Seconds(f, 1f); ads.Simulation.FailNextSecondShow = true; }
        if (how is "not ready" or "injected") ads.Second.Show();
        Seconds(f, 1f);
        Assert.False(ads.IsOverlayShowing);
        Assert.Equal(expected, string.Join(",", l.Heard));
    }

    // A full-screen ad stops game time and sound while it shows, as a phone pauses the app under one, and gives back
    // exactly what the game had set: running, slow motion, or stopped behind a panel with the sound paused.
    [Theory]
    [InlineData(1f, false, false)]
    [InlineData(0.2f, false, false)]
    [InlineData(0f, true, false)]
    [InlineData(1f, false, true)]
    public void ShownAd_HoldsGameTimeAndSound_AndGivesBackTheGamesOwnSettingsWhenClosed(float scale, bool listenerPaused, bool video)
    {
        using var f = new UiFixture();
        var ads = f.Rt.Ads;
        var time = f.Rt.Time;
        time.TimeScale = scale;
        f.Rt.Audio.ListenerPaused = listenerPaused;
        if (video)
        {
            ads.Second.Initialize("game-1", testMode: true);
            Seconds(f, 1f);
            ads.Second.Show();
        }
        else
        {
            var inter = ads.First.CreateInterstitial("unit-i");
            inter.Load();
            // With a time scale of 0 the game clock does not move, yet the ad still loads within
            // 0.6 s: loading does not follow game time.
            Seconds(f, 0.6f);
            Assert.True(inter.Show());
        }
        // The clock and step count are read once the ad is up, so any progress from here on means
        // the hold failed.
        double before = time.FrameTime;
        long steps = time.FixedStepCount;
        Assert.True(ads.IsOverlayShowing);
        Assert.True(f.Rt.Audio.IsSilenced);
        // One wait serves both kinds of ad: it plays the video to its end and also outlasts the
        // interstitial's countdown.
        Seconds(f, ads.Simulation.VideoSeconds + 0.1f);
        Assert.Equal(before, time.FrameTime);
        Assert.Equal(steps, time.FixedStepCount);
        ads.CloseOverlay();

        Assert.False(ads.IsOverlayShowing);
        Assert.Equal(scale, time.TimeScale);
        // TimeScale is the game's own setting and EffectiveTimeScale is what applies now. Checking
        // both shows that the setting is intact and that the ad no longer holds time below it.
        Assert.Equal(scale, time.EffectiveTimeScale);
        Assert.Equal(listenerPaused, f.Rt.Audio.IsSilenced);
        Seconds(f, 1f);
        // One second of frames adds the scale to the game clock: 1 s at normal speed, 0.2 s in
        // slow motion and nothing while stopped.
        Assert.Equal(before + scale, time.FrameTime, 3);
    }

    [Fact]
    public void Overlay_BlocksPointerToWidgetsBeneath_AndItsCloseButtonIsClickableByName()
    {
        using var f = new UiFixture();
        var b = f.Button("Play", new(640, 360), new(300, 120));
        int clicks = 0;
        b.OnClick.Add(() => clicks++);
        var ads = f.Rt.Ads;
        var ad = ads.First.CreateRewarded("unit-r");
        ad.Load();
        Seconds(f, 0.6f);
        ad.Show();
        f.Tap(640, 360);
        b.Click(); // a programmatic click cannot reach beneath the overlay either
        Assert.Equal(0, clicks);
        Assert.False(b.CanClick);
        Assert.NotSame(b.GameObject, f.Rt.Ui.HitTest(f.Screen(640, 360)));

        // A rewarded ad offers its close button without waiting for the video to end, so the test
        // can press it straight away.
        var close = f.Rt.Find("AdClose")!.GetComponent<UiButton>()!;
        Assert.True(close.CanClick);
        close.Click();
        Assert.False(ads.IsOverlayShowing);
        f.Tap(640, 360);
        // Only the tap after closing counts; the tap and the click made under the overlay were
        // dropped, not kept for later.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Overlay_ShowsCountdownAndHidesCloseUntilInterstitialCountdownEnds()
    {
        using var f = new UiFixture();
        var ads = f.Rt.Ads;
        var ad = ads.First.CreateInterstitial("test-interstitial");
        ad.Load();
        Seconds(f, 0.6f);
        ad.Show();
        f.Rt.Frame(1f / 60f);
        // Until the countdown ends the close button does not exist at all, so code looking it up
        // by name must expect null.
        Assert.Null(f.Rt.Find("AdClose"));
        Assert.Equal("Close in 3", f.Rt.Find("AdCountdown")!.GetComponent<UiLabel>()!.Text);
        Assert.Equal("TEST AD", f.Rt.Find("AdTagText")!.GetComponent<UiLabel>()!.Text);
        Seconds(f, 3.1f);
        Assert.NotNull(f.Rt.Find("AdClose"));
    }

    [Fact]
    public void Banner_AppearsAsStripAtItsPosition_OnceLoaded()
    {
        using var f = new UiFixture();
        var ads = f.Rt.Ads;
        var bottom = ads.First.CreateBanner("unit-b1", AdSize.Banner, AdPosition.Bottom);
        var top = ads.First.CreateBanner("unit-b2", AdSize.SmartBanner, AdPosition.Top);
        bottom.Load();
        top.Load();
        // One frame is too short for a load, so neither banner may be visible yet.
        f.Rt.Frame(1f / 60f);
        Assert.Empty(ads.VisibleBanners);
        Seconds(f, 0.6f);
        Assert.Equal(2, ads.VisibleBanners.Count());
        var strip0 = f.Rt.Find("AdBanner_0")!.GetComponent<UiRect>()!.ScreenRectangle;
        var strip1 = f.Rt.Find("AdBanner_1")!.GetComponent<UiRect>()!.ScreenRectangle;
        // On the 1280 × 720 screen a 320 × 50 banner is centred at x (1280 - 320) / 2 = 480, and
        // its top is at y 720 - 50 = 670. The smart banner takes the full width instead.
        Assert.Equal(new RectF(480, 670, 320, 50), strip0);
        Assert.Equal(new RectF(0, 0, 1280, 50), strip1);
        // The strip takes the pointer, so nothing beneath it is pressed.
        Assert.Same(f.Rt.Find("AdBanner_0"), f.Rt.Ui.HitTest(f.Screen(640, 700)));

        // Banners stay for the rest of the run, across scene loads.
        f.Rt.Scenes.Register("Other", _ => { });
        f.Rt.Scenes.Load("Other");
        f.Rt.Frame(1f / 60f);
        Assert.NotNull(f.Rt.Find("AdBanner_1"));

        bottom.Destroy();
        f.Rt.Frame(1f / 60f);
        Assert.Single(ads.VisibleBanners);
        // It is the bottom banner, AdBanner_0, that was destroyed, yet AdBanner_1 is the name that
        // disappears. The number follows the banners visible now, so it is not a lasting name for
        // one banner.
        Assert.Null(f.Rt.Find("AdBanner_1"));
    }

    [Fact]
    public void NativeIconLoader_DeliversAdWithIconTexture_AndRegisteredIconCountsClicks()
    {
        using var f = new UiFixture();
        var loader = f.Rt.Ads.First.CreateNativeIconLoader("unit-n");
        NativeAd? got = null;
        loader.NativeAdLoaded += ad => got = ad;
        loader.Load();
        Seconds(f, 0.6f);
        Assert.NotNull(got);
        Assert.Equal((128, 128), (got!.IconTexture.Width, got.IconTexture.Height));

        var holder = f.Scene.Create("NativeIcon", f.Canvas.Transform);
        UiRect.Of(holder).Place(UiAnchor.TopLeft, new(0, 0), new(100, 100));
        holder.AddComponent<UiTexture>().Texture = got.IconTexture;
        got.RegisterIconObject(holder);
        // The tap lands in the middle of the 100 × 100 holder in the top left corner. Registering
        // the holder is what links it to the ad's click count.
        f.Tap(50, 50);
        Assert.Equal(1, got.Clicks);
    }

    /// <summary>
    /// A component that hears ad notifications with its own methods and, as a handler does, works on its scene objects
    /// (adding a component throws once its object is destroyed). <see cref="Icon"/> is the holder it registers a native ad on.
    /// </summary>
    sealed class AdListener : Behaviour, ISecondAdNetworkListener
    {
        public int Heard;
        public GameObject? Icon;

        void Hear()
        {
            // Counting comes first, so a call that reaches a destroyed listener is still counted
            // before AddComponent throws. Such a call then shows up in both Heard and the
            // runtime's exception count.
            Heard++;
            GameObject.AddComponent<UiHitArea>();
        }

        public void OnInitialized() => Hear();
        public void OnLoaded() => Hear();
        public void OnFailed(string error) => Hear();
        public void OnClosed() => Hear();
        public void OnReward(AdReward reward) => Hear();

        public void OnNativeAd(NativeAd ad)
        {
            Hear();
            // The kept listener gets here with an icon that went away with the left scene. The
            // test expects no exception, so registering a destroyed object has to be harmless.
            ad.RegisterIconObject(Icon!);
        }

        void ISecondAdNetworkListener.OnReady(string placementId) => Hear();
        void ISecondAdNetworkListener.OnError(string message) => Hear();
        /// <summary>
        /// Started is not counted because it belongs to the show, which happens while the old scene
        /// is still there. Counting it would make the listener of that scene look as if it had
        /// heard something after leaving.
        /// </summary>
        void ISecondAdNetworkListener.OnStarted(string placementId) { }
        void ISecondAdNetworkListener.OnFinished(string placementId, ShowResult result) { if (result == ShowResult.Finished) Hear(); }
    }

    [Theory]
    [InlineData("native ad loaded")]
    [InlineData("first network initialised")]
    [InlineData("interstitial loaded")]
    [InlineData("interstitial failed to load")]
    [InlineData("interstitial closed")]
    [InlineData("rewarded ad earned reward")]
    [InlineData("banner loaded")]
    [InlineData("second network ready")]
    [InlineData("second network video finished")]
    public void Notification_ForObjectsOfALeftScene_IsDropped_WhileObjectsKeptAcrossScenesHearIt(string what)
    {
        using var f = new UiFixture();
        var ads = f.Rt.Ads;
        // One listener lives with the scene that is left; one is kept across scenes but holds an icon of the left scene.
        var gone = f.Scene.Create("LevelListener").AddComponent<AdListener>();
        var keptObject = f.Scene.Create("KeptListener");
        f.Rt.KeepAcrossScenes(keptObject);
        var kept = keptObject.AddComponent<AdListener>();
        var icon = f.Scene.Create("NativeIcon", f.Canvas.Transform);
        gone.Icon = kept.Icon = icon;
        var listeners = new[] { gone, kept };

        // Cases without show leave the scene while a load or initialisation is pending. The others
        // need an ad on screen first: show puts it up before the scene change, and afterLeaving
        // brings about the notification under test.
        Action? show = null, afterLeaving = null;
        switch (what)
        {
            case "native ad loaded":
                var loader = ads.First.CreateNativeIconLoader("unit-n");
                // The handlers are attached as methods of the component, so each delegate's Target
                // is the listener itself. A lambda around l would have a closure object as its
                // target instead.
                foreach (var l in listeners) loader.NativeAdLoaded += l.OnNativeAd;
                loader.Load();
                break;
            case "first network initialised":
                // Initialize takes a single callback, so it is called once for each listener, and
                // the second call must still lead to its own callback.
                foreach (var l in listeners) ads.First.Initialize(l.OnInitialized);
                break;
            case "interstitial loaded" or "interstitial failed to load":
                if (what == "interstitial failed to load") ads.Simulation.LoadError = "No fill";
                var inter = ads.First.CreateInterstitial("unit-i");
                foreach (var l in listeners) { inter.Loaded += l.OnLoaded; inter.FailedToLoad += l.OnFailed; }
                inter.Load();
                break;
            case "interstitial closed":
                var shown = ads.First.CreateInterstitial("unit-i");
                foreach (var l in listeners) shown.Closed += l.OnClosed;
                shown.Load();
                show = () => shown.Show();
                // The wait has to outlast the countdown, since CloseOverlay does nothing before
                // that and Closed would not be raised.
                afterLeaving = () => { Seconds(f, ads.Simulation.InterstitialSeconds + 0.1f); ads.CloseOverlay(); };
                break;
            case "rewarded ad earned reward":
                var rewarded = ads.First.CreateRewarded("unit-r");
                foreach (var l in listeners) rewarded.UserEarnedReward += l.OnReward;
                rewarded.Load();
                show = () => rewarded.Show();
                // The reward is paid when the video reaches its end, so this case does not need to
                // close the overlay.
                afterLeaving = () => Seconds(f, ads.Simulation.VideoSeconds + 0.1f);
                break;
            case "banner loaded":
                var banner = ads.First.CreateBanner("unit-b", AdSize.Banner, AdPosition.Bottom);
                foreach (var l in listeners) banner.Loaded += l.OnLoaded;
                banner.Load();
                break;
            case "second network ready" or "second network video finished":
                foreach (var l in listeners) ads.Second.AddListener(l);
                ads.Second.Initialize("game-1", testMode: true);
                if (what == "second network video finished")
                {
                    show = () => ads.Second.Show(SecondAdNetwork.RewardedPlacement);
                    afterLeaving = () => { Seconds(f, ads.Simulation.VideoSeconds + 0.1f); ads.CloseOverlay(); };
                }
                break;
        }
        if (show is not null)
        {
            Seconds(f, 1f); // loaded or ready
            // Ready notices from the wait above have already been counted. Clearing both counters
            // leaves only what is heard from the show onwards.
            gone.Heard = kept.Heard = 0;
            show();
        }
        f.Rt.Scenes.Register("Other", _ => { });
        f.Rt.Scenes.Load("Other");
        // This frame carries out the scene change. It is short enough that a load started above is
        // still pending, so its notification comes after the listener and the icon are destroyed.
        f.Rt.Frame(1f / 60f);
        Assert.True(gone.IsDestroyed && icon.IsDestroyed);

        if (afterLeaving is not null) afterLeaving();
        else Seconds(f, 1f);
        Assert.Equal(0, f.Rt.ExceptionCount);
        Assert.Equal(0, gone.Heard);
        // The dropped notification must leave a trace in the log, naming the component type and
        // its object, so a silent loss would fail here.
        Assert.True(f.Rt.Log.Contains("dropped: AdListener on 'LevelListener'"));
        // The count is a minimum because one case can notify more than once: the second network
        // reports each of its two placements as ready.
        Assert.True(kept.Heard >= 1, "the kept listener still hears it");
    }

    [Fact]
    public void DeviceInfo_IsRealByDefault_AndOverridable()
    {
        var d = new DeviceInfo();
        Assert.False(string.IsNullOrEmpty(d.OperatingSystem));
        Assert.True(d.SystemMemoryMB > 0);
        d.OperatingSystem = "Android OS 8.1.0 / API-27";
        d.SystemMemoryMB = 1536;
        // The first 16 characters are exactly "Android OS 8.1.0"; the API part after them is cut
        // off.
        Assert.Equal("Android OS 8.1.0", d.OperatingSystem[..16]);
        d.ResetToReal();
        Assert.NotEqual(1536, d.SystemMemoryMB);
    }
}
