/*
 * Runs the AdCalls component against the runtime's simulated advertising networks. NewRuntime sets
 * up the device, the simulated failures and extra scene objects, Start brings the component up,
 * and a test then asks for an advertisement, steps time, closes the overlay and reads the overlay
 * kind, the journal and the player's cash. The first network supplies banners, interstitials and
 * rewarded videos, the second supplies videos that can stand in for them. Rewards go by a text tag
 * and are paid once the video has finished, or at once when no video is to be shown. The component
 * is reached through a static instance that outlives a scene load.
 */
using Backcountry.Engine.Platform.Ads;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Shared;
using static Backcountry.Game.Tests.Levelplay.AdsFixture;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>The advertising component: device tests, start-up, the interstitial variants, rewarded videos and their payouts.</summary>
public class AdCallsTests
{
    /// <summary>
    /// In these rows the SDK test fails where the system text contains 8.1.0 and memory is 1536 or
    /// less: the same text passes with 2048, and plain 8.1 passes with 1000. The device test
    /// follows memory alone: 900 and 1000 fail, 1024 passes, whatever the system.
    /// </summary>
    [Theory]
    [InlineData("Android OS 8.1.0 / API-27", 1536, false, true)]
    [InlineData("Android OS 8.1.0 / API-27", 2048, true, true)]
    [InlineData("Android OS 8.1.0", 900, false, false)]
    [InlineData("Android OS 9 / API-28", 1536, true, true)]
    [InlineData("Android OS 8.1", 1000, true, false)]
    [InlineData("Linux 6.1", 1024, true, true)]
    public void DeviceTests_PassOrFail_AndReportTheirEvents(string os, int memoryMB, bool sdk, bool device)
    {
        using var dir = new TempDataFolder();
        using var rt = NewRuntime(dir);
        rt.Ads.Device.OperatingSystem = os;
        rt.Ads.Device.SystemMemoryMB = memoryMB;

        Assert.Equal(sdk, AdCalls.IsValidSDK(rt));
        Assert.Equal(device, AdCalls.IsValidDevice(rt));
        // The sequences are compared in order, so each test has to report exactly one event, the
        // SDK test first because it is called first.
        Assert.Equal([sdk ? "ValidSDK" : "InValidSDK", device ? "ValidDevice" : "InValidDevice"], rt.Analytics!.Events.Select(e => e.Name));
    }

    [Fact]
    public void FailedSdkTest_ShowsNoAdvertisement_AndPaysRewardsAtOnce()
    {
        using var dir = new TempDataFolder();
        using var rt = NewRuntime(dir);
        // Set before Start, because start-up is where the test decides whether the networks are
        // initialized. These are the values of the first row above: the device test passes and the
        // SDK test fails.
        rt.Ads.Device.OperatingSystem = "Android OS 8.1.0 / API-27";
        rt.Ads.Device.SystemMemoryMB = 1536;
        var ads = Start(rt, 2f);

        Assert.Empty(rt.Ads.VisibleBanners);
        Assert.Null(ads.interstitial);
        Assert.DoesNotContain(rt.Ads.Journal, j => j.Contains("initialize"));
        ads.ShowInterstitialFirstSecond();
        ads.ShowInterstitialSecondFirst();
        rt.RunFrames(2);
        Assert.False(rt.Ads.IsOverlayShowing);

        // No frame runs between the request and the check, so the 500 must be paid inside the
        // call, with no video to wait for.
        ads.RewardVideo(AdCalls.BonusCash);
        Assert.Equal(500, Cash(rt));
    }

    [Fact]
    public void StartUp_LoadsBothAds_ShowsBannerOneAtTheBottom_WithTheTestUnits()
    {
        using var dir = new TempDataFolder();
        using var rt = NewRuntime(dir);
        var ads = Start(rt);

        Assert.True(ads.TestAds);
        Assert.True(ads.interstitial!.IsLoaded);
        Assert.True(ads.rewardedAd!.IsLoaded);
        // TestAds is on, so the interstitial here and the banner below have to carry the test
        // units.
        Assert.Equal(FirstAdNetwork.TestUnits.Interstitial, ads.interstitial.UnitId);
        var banner = Assert.Single(rt.Ads.VisibleBanners);
        Assert.Equal((AdPosition.Bottom, AdSize.Banner, FirstAdNetwork.TestUnits.Banner), (banner.Position, banner.Size, banner.UnitId));
        Assert.True(rt.Ads.Second.IsInitialized && rt.Ads.Second.TestMode);
        Assert.True(rt.Log.Contains("Banner Ad 1 Req"));
        Assert.False(rt.Log.Contains("Banner Ad 2 Req"));
    }

    public enum Fill { Both, FirstOnly, SecondOnly, Neither }

    /// <summary>
    /// Short names that keep the rows of the table below readable.
    /// </summary>
    const AdOverlayKind I = AdOverlayKind.Interstitial, V = AdOverlayKind.SecondNetworkVideo, N = AdOverlayKind.None;

    /// <summary>
    /// On a capable device the two double variants fall back to the other network, while First and
    /// Second do not. On other devices the second network is left out: a fill of SecondOnly shows
    /// nothing, and even the Second variant shows the first network's interstitial.
    /// </summary>
    public static TheoryData<string, string, Fill, AdOverlayKind> Variants() => new()
    {
        // variant, device, what has loaded → what shows
        { "FirstSecond", Capable, Fill.Both, I }, { "FirstSecond", Capable, Fill.SecondOnly, V }, { "FirstSecond", Capable, Fill.Neither, N },
        { "FirstSecond", Other, Fill.FirstOnly, I }, { "FirstSecond", Other, Fill.SecondOnly, N },
        { "SecondFirst", Capable, Fill.Both, V }, { "SecondFirst", Capable, Fill.FirstOnly, I }, { "SecondFirst", Capable, Fill.Neither, N },
        { "SecondFirst", Other, Fill.Both, I }, { "SecondFirst", Other, Fill.SecondOnly, N },
        { "First", Capable, Fill.Both, I }, { "First", Capable, Fill.SecondOnly, N }, { "First", Other, Fill.FirstOnly, I },
        { "Second", Capable, Fill.Both, V }, { "Second", Capable, Fill.FirstOnly, N }, { "Second", Capable, Fill.SecondOnly, V },
        { "Second", Other, Fill.FirstOnly, I }, { "Second", Other, Fill.Neither, N },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void InterstitialVariant_ShowsTheNetworkItPrefers_OnCapableAndOtherDevices(string variant, string device, Fill fill, AdOverlayKind shown)
    {
        using var dir = new TempDataFolder();
        // The errors are set before Start because loading happens during start-up. They break what
        // is missing, so SecondOnly puts the error on the first network, FirstOnly puts it on the
        // second, and Neither on both.
        using var rt = NewRuntime(dir, device, simulate: s =>
        {
            if (fill is Fill.SecondOnly or Fill.Neither) s.LoadError = "No fill";
            if (fill is Fill.FirstOnly or Fill.Neither) s.SecondNetworkError = "No fill";
        });
        var ads = Start(rt);
        // Start-up requests an interstitial itself, so the count is taken here and only the growth
        // is checked later.
        int requested = rt.Ads.Journal.Count(j => j == "first: interstitial load requested");

        Show(ads, variant);
        rt.RunFrames(1);

        Assert.Equal(shown, rt.Ads.OverlayKind);
        // The first network was asked and had nothing loaded: a new interstitial is requested.
        bool firstAsked = !(variant == "Second" && device == Capable) && !(variant == "SecondFirst" && shown == V);
        // A new request is due even when the other network filled in. FirstSecond with SecondOnly
        // on a capable device shows the second network's video, yet the first was asked in vain,
        // so the count grows by 1. SecondFirst with Both shows the same video without asking the
        // first, so it grows by 0.
        bool asks = firstAsked && shown != I;
        Assert.Equal(requested + (asks ? 1 : 0), rt.Ads.Journal.Count(j => j == "first: interstitial load requested"));
    }

    [Fact]
    public void CrossPromotionMode_ShowsNoInterstitial_AndPaysEveryRewardAtOnce()
    {
        using var dir = new TempDataFolder();
        using var rt = NewRuntime(dir);
        var ads = Start(rt);
        // Switched on after Start, when both advertisements have loaded, so the missing overlays
        // are due to the mode and not to a lack of fill.
        ads.CheckCrossPromo = true;

        foreach (var v in new[] { "FirstSecond", "SecondFirst", "First", "Second" }) Show(ads, v);
        rt.RunFrames(2);
        Assert.False(rt.Ads.IsOverlayShowing);

        ads.RewardVideo("cash");
        ads.RewardVideo(AdCalls.BonusCash);
        rt.RunFrames(2);
        Assert.False(rt.Ads.IsOverlayShowing);
        // Each of the two tags pays 500, so 500 + 500 = 1000.
        Assert.Equal(1000, Cash(rt));
    }

    [Fact]
    public void RewardedVideo_PaysOnlyAfterItsOverlayRanToTheEnd()
    {
        using var dir = new TempDataFolder();
        using var rt = NewRuntime(dir);
        var ads = Start(rt);

        ads.RewardVideo("cash");
        Assert.Equal(AdOverlayKind.Rewarded, rt.Ads.OverlayKind);
        // Stops 0.3 seconds before the end, where nothing may be paid. The next 0.5 seconds pass
        // the end by 0.2, and the reward is there while the overlay is still open. Closing it must
        // not pay a second time.
        rt.RunSeconds(rt.Ads.Simulation.VideoSeconds - 0.3f);
        Assert.Equal(0, Cash(rt));
        rt.RunSeconds(0.5f);
        Assert.Equal(AdCalls.FreeCashReward, Cash(rt));
        rt.Ads.CloseOverlay();
        rt.RunSeconds(1f);
        Assert.Equal(AdCalls.FreeCashReward, Cash(rt));
        Assert.True(ads.rewardedAd!.IsLoaded); // the closed one was replaced
    }

    public static TheoryData<string, string> NothingPaid() => new()
    {
        { "first network closed early", "first" },
        { "second network skipped", "second" },
        { "second network failed to show", "failed" },
    };

    [Theory]
    [MemberData(nameof(NothingPaid))]
    public void SkippedOrFailedVideo_PaysNothing(string why, string how)
    {
        // The text only labels the row in the test output; the discard marks the parameter as
        // used.
        _ = why;
        using var dir = new TempDataFolder();
        // Without a fill on the first network, the request goes on to the second. Only the "first"
        // row keeps the first network's video.
        using var rt = NewRuntime(dir, simulate: s => { if (how != "first") s.LoadError = "No fill"; });
        var ads = Start(rt);
        // Set after Start and right before the request, so that the show it spoils is the one
        // under test.
        if (how == "failed") rt.Ads.Simulation.FailNextSecondShow = true;

        ads.RewardVideo("cash");
        if (how == "failed") Assert.False(rt.Ads.IsOverlayShowing);
        // Relies on the simulated video being longer than a second: closing now is the player
        // leaving early. For a failed show there is no overlay to close, and the time only gives a
        // late payment the chance to appear.
        rt.RunSeconds(1f);
        rt.Ads.CloseOverlay();
        rt.RunSeconds(1f);

        Assert.Equal(0, Cash(rt));
        // Leaving early is not an error, so the line is logged only when the video could not be
        // shown.
        Assert.Equal(how == "failed", rt.Log.Contains("The ad did not finish due to an error."));
    }

    [Fact]
    public void SecondNetwork_OnlyTheRewardedPlacementPays_AVideoInterstitialDoesNot()
    {
        using var dir = new TempDataFolder();
        // The first network stays empty for the whole test, so the rewarded request has to be
        // served by the second as well.
        using var rt = NewRuntime(dir, simulate: s => s.LoadError = "No fill");
        var ads = Start(rt);

        ads.RewardVideo("cash");
        Assert.Equal(AdOverlayKind.SecondNetworkVideo, rt.Ads.OverlayKind);
        rt.RunSeconds(rt.Ads.Simulation.VideoSeconds + 0.2f);
        rt.Ads.CloseOverlay();
        rt.RunSeconds(1f);
        Assert.Equal(AdCalls.FreeCashReward, Cash(rt));

        // The tag "cash" was the last one requested and this video also runs to its end. Paying
        // for any finished video would therefore bring the cash to 1000.
        ads.ShowSecondInterstitial();
        Assert.Equal(AdOverlayKind.SecondNetworkVideo, rt.Ads.OverlayKind);
        rt.RunSeconds(rt.Ads.Simulation.VideoSeconds + 0.2f);
        rt.Ads.CloseOverlay();
        rt.RunSeconds(1f);
        Assert.Contains("second: video finished Finished", rt.Ads.Journal);
        Assert.Equal(AdCalls.FreeCashReward, Cash(rt)); // the last tag is not paid again
    }

    /// <summary>
    /// The 2x row adds the level bonus of 300 once more, while the panel shows the doubled total, 2
    /// * 300 = 600. The tags mode4 and revive pay no cash but change other state, and an unknown
    /// tag does nothing.
    /// </summary>
    public static TheoryData<string, int, string?> Rewards() => new()
    {
        // tag, cash added, reward panel text (null: panel stays hidden)
        { "200 CASH", 200, null }, { "400 CASH", 400, null }, { "600 CASH", 600, null }, { "800 CASH", 800, null }, { "1000 CASH", 1000, null },
        { "500 CASH", 500, null },
        { "2x", 300, "600" },
        { "cash", 500, null },
        { "mode4", 0, null },
        { "revive", 0, null },
        { "something else", 0, null },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void RewardTable_PaysEachTag_InADerbyLevelWithABonusOf300(string tag, int added, string? panelText)
    {
        using var dir = new TempDataFolder();
        // Both are assigned inside the callback that builds the extra scene objects, so they stay
        // null until that has run.
        GamePlay? gp = null;
        VideoAd? ladder = null;
        using var rt = NewRuntime(dir, extra: (s, canvas) =>
        {
            gp = s.Create("GamePlay").AddComponent<GamePlay>();
            // The bonus of 300 sits at index 2, the level selected below. Its neighbours are 0, so
            // reading the wrong level would add nothing.
            gp.LevelBonus = [0, 0, 300];
            gp.FuelNotice = UiKit.Node(canvas, "FuelNotice", default, new(100, 100));
            ladder = AdKit.VideoLadder(canvas);
        });
        PrefKeys.ModeValue.Write(rt.Prefs, GameMode.Derby);
        PrefKeys.DSelectedLevel.Write(rt.Prefs, 2);
        // Starting from 1000 rather than 0 tells adding a reward apart from overwriting the
        // balance.
        PrefKeys.Cash.Write(rt.Prefs, 1000);
        var ads = Start(rt);
        ads.CheckCrossPromo = true; // pays at once
        var opened = new List<string>();
        // Held in a variable so that the same delegate can be removed; the event is static and
        // would carry over into other tests.
        AdCalls.ModeUnlockedHandler onOpened = t => opened.Add(t);
        AdCalls.OnModeUnlocked += onOpened;
        // Game time stands still, so a payment that waited for it would not arrive. It also lets
        // the last checks see that revive alone sets the scale back to 1.
        rt.Time.TimeScale = 0;

        ads.RewardVideo(tag);
        AdCalls.OnModeUnlocked -= onOpened;

        Assert.Equal(1000 + added, Cash(rt));
        // LadderAmount returns null for a tag that is not a rung, so the counter moves for ladder
        // tags only; 2x and cash leave it at 0.
        Assert.Equal(AdCalls.LadderAmount(tag) is null ? 0 : 1, ads.videoAds);
        Assert.Equal(panelText is not null, ladder!.RewardPanel!.ActiveSelf);
        if (panelText is not null) Assert.Equal(panelText, ladder.RewardText!.Text);
        Assert.Equal(tag == "mode4" ? ["mode4"] : [], opened);
        Assert.Equal(tag == "mode4" ? 1 : 0, PrefKeys.Mode4.Read(rt.Prefs));
        // Both sides are true for revive, which hides the notice, and both are false for the other
        // tags, which leave it showing.
        Assert.Equal(tag == "revive", !gp!.FuelNotice!.ActiveSelf);
        Assert.Equal(tag == "revive" ? 1f : 0f, rt.Time.TimeScale);
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void Ladder_OpensOnlyTheNextRung_AndCarriesOverToTheNextLevel_WithOneAdvertisingInstance()
    {
        using var dir = new TempDataFolder();
        using var rt = NewRuntime(dir, extra: (_, canvas) => AdKit.VideoLadder(canvas));
        var ads = Start(rt);
        // Reads the five rung buttons in order; one true value marks the rung that can be watched
        // next.
        bool[] Open() => Enumerable.Range(1, 5).Select(i => rt.Find("RewardVideo" + i)!.GetComponent<UiButton>()!.Interactable).ToArray();
        Assert.Equal([true, false, false, false, false], Open());

        rt.Find("RewardVideo1")!.GetComponent<UiButton>()!.Click();
        // The panel is up as soon as the button is clicked, before the video has run. The cash is
        // checked once the overlay has closed.
        Assert.True(rt.Find("RewardPanel")!.ActiveSelf);
        Assert.Equal("200CASH", rt.Find("RewardText")!.GetComponent<UiLabel>()!.Text);
        rt.RunSeconds(rt.Ads.Simulation.VideoSeconds + 0.2f);
        rt.Ads.CloseOverlay();
        rt.RunFrames(2);
        Assert.Equal(200, Cash(rt));
        Assert.Equal([false, true, false, false, false], Open());

        // Loads the same scene a second time. The advertising component must be the one from
        // before, and a copy brought by the scene may not remain, not even inactive, which is why
        // the searches include inactive objects.
        rt.Scenes.Load(SceneName); // the next level
        rt.RunFrames(3);
        Assert.Same(ads, AdCalls.instance);
        Assert.Single(rt.FindObjectsOfType<AdCalls>(includeInactive: true));
        Assert.Single(rt.FindObjectsOfType<UiCanvas>(includeInactive: true), c => c.Name == AdKit.CrossPromoCanvasName);
        // The buttons belong to the scene that was just rebuilt, so the open second rung has to
        // come from something that outlives it.
        Assert.Equal([false, true, false, false, false], Open());
    }

    [Fact]
    public void CrossPromoWindow_ShowsOneCard_AndItsButtonOpensTheStoreLink()
    {
        using var dir = new TempDataFolder();
        using var rt = NewRuntime(dir);
        var ads = Start(rt);
        Assert.False(ads.CrossAdsParent!.ActiveSelf);

        ads.CallCrossPromoAd();
        // Which card appears is not assumed: the shown one is looked up, and its index gives the
        // name of its button.
        var shown = Assert.Single(ads.AdsArray, c => c.ActiveSelf);
        Assert.True(ads.CrossAdsParent.ActiveSelf);

        int i = Array.IndexOf(ads.AdsArray, shown);
        rt.Find("OpenCrossPromoLink_" + i)!.GetComponent<UiButton>()!.Click();
        Assert.Equal([Settings().DeveloperPage], rt.App.OpenedUrls);
        Assert.False(ads.CrossAdsParent.ActiveSelf);
        Assert.Equal(1, rt.Analytics!.Count("Cross Promo Ad Clicked"));

        // The window has to open again after the link closed it, and this time the close button is
        // used.
        ads.CallCrossPromoAd();
        rt.Find("CloseCrossPromoWindow")!.GetComponent<UiButton>()!.Click();
        Assert.False(ads.CrossAdsParent.ActiveSelf);
    }

    [Fact]
    public void NativeIcon_ShowsTheAdIconAndItsLabel_OnceTheAdArrives()
    {
        using var dir = new TempDataFolder();
        using var rt = NewRuntime(dir, extra: (_, canvas) => AdKit.NativeIcon(canvas, new(100, 100)));
        // Loads the scene and steps just two frames, so the label is seen hidden before the
        // simulated advertisement arrives. The second that follows gives it time to load.
        rt.Scenes.Load(SceneName);
        rt.RunFrames(2);
        var holder = rt.Find("NativeAd")!;
        Assert.False(holder.GetComponent<Backcountry.Game.Levelplay.NativeAd>()!.AdsText!.ActiveSelf);

        rt.RunSeconds(1f);
        Assert.True(rt.Log.Contains("Unified native ad loaded."));
        Assert.Same(holder, AdCalls.instance!.RawImg);
        Assert.NotNull(holder.GetComponent<UiTexture>()!.Texture);
        Assert.True(holder.GetComponent<Backcountry.Game.Levelplay.NativeAd>()!.AdsText!.ActiveSelf);
        Assert.NotNull(holder.GetComponent<UiButton>());
    }

    [Fact]
    public void InterstitialManager_ShowsOnTheSecondOfThreeRequests()
    {
        using var dir = new TempDataFolder();
        using var rt = NewRuntime(dir, extra: (s, _) => s.Create("InterstitialManager").AddComponent<InterstitialManager>());
        rt.Scenes.Load(SceneName);
        rt.RunFrames(2);
        AdCalls.instance!.CheckCrossPromo = true; // keep the menu flow's own ads out of it
        // Counts openings since the runtime began, so the expected values are running totals: 0, 1
        // and 1 after the three requests.
        int Opened() => rt.Ads.Journal.Count(j => j == "first: interstitial opened");

        InterstitialManager.loadInterstitial();
        InterstitialManager.showInterstitial();
        Assert.Equal(0, Opened());
        InterstitialManager.loadInterstitial();
        // Gives the advertisement time to load, because a show without one could not be told apart
        // from a request the manager skips.
        rt.RunSeconds(1f);
        InterstitialManager.showInterstitial();
        Assert.Equal(1, Opened());
        rt.RunSeconds(rt.Ads.Simulation.InterstitialSeconds + 0.2f);
        // The overlay is closed before the third request, so it cannot be what keeps the next
        // interstitial from opening.
        rt.Ads.CloseOverlay();
        InterstitialManager.loadInterstitial();
        rt.RunSeconds(1f);
        InterstitialManager.showInterstitial();
        // The third request had a full second to load as well, so the count stays at 1 because of
        // the manager's turn and not for want of an advertisement.
        Assert.Equal(1, Opened());
    }

    static void Show(AdCalls ads, string variant)
    {
        switch (variant)
        {
            case "FirstSecond": ads.ShowInterstitialFirstSecond(); break;
            case "SecondFirst": ads.ShowInterstitialSecondFirst(); break;
            case "First": ads.ShowFirstInterstitial(); break;
            case "Second": ads.ShowSecondInterstitial(); break;
            // A mistyped variant throws. If it were ignored, rows that expect no overlay would
            // pass without having asked for one.
            default: throw new ArgumentException(variant);
        }
    }
}
