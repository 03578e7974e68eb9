/*
 * Exercises the prompts, service hooks, platform switches and small utilities, mostly inside a
 * running game runtime. NewRuntime makes the runtime, Load starts a one-canvas scene whose builder
 * hands its components out through captured variables, and the test then clicks, injects keys or
 * runs simulated time and reads what is shown, stored or logged. Whatever a component reads at
 * start, such as the launch count or screen size, is set before Load. Preferences outlive a scene,
 * so loading again stands for another launch, while a second runtime on the same folder stands for
 * a restart.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Input;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Online;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Online;

/// <summary>The rating, exit and message prompts, the service hooks, the platform switches and the small utilities.</summary>
public class PromptTests
{
    /// <summary>
    /// One name serves all the scenes that Load builds, so a test that loads twice in one runtime
    /// registers it again and depends on the newest builder being the one that runs.
    /// </summary>
    const string TestScene = "PromptTestScene";

    /// <summary>
    /// A folder is passed by tests that write files or carry data into a second runtime; the others
    /// pass null. Leaving out the settings gives a default BuildSettings, so tests that compare
    /// store pages with fixed addresses supply their own.
    /// </summary>
    static Runtime NewRuntime(string? folder, RuntimePlatform platform = RuntimePlatform.Desktop, BuildSettings? settings = null) =>
        GameRuntime.Create(new RuntimeOptions { DataFolder = folder, EchoLog = false, Platform = platform, Settings = settings ?? new BuildSettings() });

    /// <summary>Loads a scene of one canvas that <paramref name="build"/> fills, and runs it until started.</summary>
    static void Load(Runtime rt, Action<Scene, Transform> build)
    {
        // The builder runs when the scene is loaded, not when it is registered, so variables it
        // assigns are still null until Load has returned.
        rt.Scenes.Register(TestScene, s => build(s, UiKit.Canvas(s).Transform));
        rt.Scenes.Load(TestScene);
        rt.RunFrames(2);
    }

    /// <summary>
    /// Looks at the whole parent chain, so an active object under a hidden panel counts as hidden.
    /// A null object counts as hidden too.
    /// </summary>
    static bool Shown(GameObject? go) => go is { ActiveInHierarchy: true };

    /// <summary>
    /// The query is lazy and reads the log anew each time it is enumerated, so call it after the
    /// action whose lines are wanted.
    /// </summary>
    static IEnumerable<string> Lines(Runtime rt) => rt.Log.Lines.Select(l => l.Text);

    // ----- rating popup -----

    [Fact]
    public void RatingPopup_ShowsOnlyOnLaunchCounts3_10_20_30()
    {
        using var rt = NewRuntime(null);
        var shownAt = new List<int>();
        // The count is overwritten on each pass, so nothing a popup adds to it reaches the next
        // one. Going from 0 to 40 covers both ends: neither 0 nor 40 may show the popup, although
        // both are multiples of ten like 10, 20 and 30.
        for (int oc = 0; oc <= 40; oc++)
        {
            PrefKeys.OC.Write(rt.Prefs, oc);
            // Declared inside the loop so that each pass has its own variable; a popup left over
            // from the previous scene can't be mistaken for the new one.
            GUIRateUsPopup? popup = null;
            Load(rt, (_, canvas) => popup = PromptKit.RateUs(canvas));
            if (Shown(popup!.RtUspanel)) shownAt.Add(oc);
        }
        Assert.Equal([3, 10, 20, 30], shownAt);
    }

    [Fact]
    public void RatingPopup_AnsweredAtLaunch3_ComesBackAtLaunch9_18_27()
    {
        // Each launch counts one (as the start-up scene does); every showing is answered with Later, which counts one more.
        using var dir = new TempDataFolder();
        using var rt = NewRuntime(dir.Path);
        var shownAt = new List<int>();
        for (int launch = 1; launch <= 31; launch++)
        {
            // The count runs ahead of the launches by one for each answer given. Launch 3 reads 3
            // and Later makes it 4, so launch 9 reads 10 and becomes 11, launch 18 reads 20 and
            // becomes 21, and launch 27 reads 30.
            PrefKeys.OC.Write(rt.Prefs, PrefKeys.OC.Read(rt.Prefs) + 1);
            GUIRateUsPopup? popup = null;
            Load(rt, (_, canvas) => popup = PromptKit.RateUs(canvas));
            if (!Shown(popup!.RtUspanel)) continue;
            shownAt.Add(launch);
            // The prompt's buttons are objects named after their handler methods, which is why
            // nameof finds them; renaming a handler without its object breaks this lookup.
            rt.Find(nameof(GUIRateUsPopup.ClickClose))!.GetComponent<UiButton>()!.Click();
            Assert.False(Shown(popup.RtUspanel));
        }
        Assert.Equal([3, 9, 18, 27], shownAt);
        // Answering Later four times must not have opened a store page.
        Assert.Empty(rt.App.OpenedUrls);
    }

    /// <summary>
    /// The popup's button and the plain rate button must lead to the same page, so a phone records
    /// its address twice. The desktop has no page to open, yet the answer is still counted and the
    /// popup still closes.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "market://details?id=com.test.offroad")]
    [InlineData(RuntimePlatform.IPhone, "https://apps.example.com/backcountry")]
    [InlineData(RuntimePlatform.Desktop, null)]
    public void RateNow_OpensTheRunningPlatformsStorePage_AndCountsTheAnswer(RuntimePlatform platform, string? expected)
    {
        var settings = new BuildSettings { ApplicationId = "com.test.offroad", IPhoneStorePage = "https://apps.example.com/backcountry" };
        using var rt = NewRuntime(null, platform, settings);
        // Three is one of the counts at which the popup shows; without it there would be no open
        // popup to answer.
        PrefKeys.OC.Write(rt.Prefs, 3);
        GUIRateUsPopup? popup = null;
        GUIRateUs? plain = null;
        Load(rt, (_, canvas) => { popup = PromptKit.RateUs(canvas); plain = PromptKit.RateButton(canvas, "RateUs", new Vector2(200, 200)); });
        Assert.True(Shown(popup!.RtUspanel));

        rt.Find(nameof(GUIRateUsPopup.ClickGo))!.GetComponent<UiButton>()!.Click();
        rt.Find("RateUs")!.GetComponent<UiButton>()!.Click();

        Assert.False(Shown(popup.RtUspanel));
        // Two clicks raise the count from 3 to 4 only, so just one of the two buttons counts as an
        // answer.
        Assert.Equal(4, PrefKeys.OC.Read(rt.Prefs));
        Assert.Equal(expected is null ? [] : new[] { expected, expected }, rt.App.OpenedUrls);
    }

    // ----- rate for coins -----

    [Fact]
    public void RateForCoins_Pays10000Once_AndNeverAgainAcrossRestarts()
    {
        using var dir = new TempDataFolder();
        int start;
        using (var rt = NewRuntime(dir.Path))
        {
            GUIRateUsToglePanel? toggle = null;
            // The database is ensured before the offer is built, because the payment goes into it;
            // without one the offer pays nothing, as a later test shows.
            Load(rt, (s, canvas) => { DatabaseTemplate.EnsureDatabase(rt); toggle = PromptKit.RateForCoins(canvas, new Vector2(300, 300)); });
            rt.RunFrames(2);
            var db = GameDB.instance!;
            // The balance is read rather than assumed, and kept outside the using block so that
            // the second runtime can be compared with the same starting point.
            start = db._GetCoin();
            Assert.True(Shown(toggle!.rtusAddCoin));
            Assert.False(Shown(toggle.rtusStatic));

            toggle.rtusAddCoin!.GetComponent<UiButton>()!.Click();
            toggle.ClickRtUsAddCoin(); // a second tap reaching the handler pays nothing

            // Exactly one reward may have arrived although the handler ran twice. The stored flag,
            // not only the hidden button, has to stop the second payment, since the second call
            // goes past the button.
            Assert.Equal(start + GUIRateUsToglePanel.Reward, db._GetCoin());
            Assert.Equal(1, PrefKeys.RatedForCoins.Read(rt.Prefs));
            Assert.False(Shown(toggle.rtusAddCoin));
            Assert.True(Shown(toggle.rtusStatic));
            // The Android page opens on every platform, the desktop included.
            Assert.All(rt.App.OpenedUrls, u => Assert.Equal(rt.App.Settings.StorePage, u));
        }
        // The first runtime is disposed by now, so both the paid flag and the coins must come from
        // the data folder. The test itself never flushes them.
        using (var rt = NewRuntime(dir.Path))
        {
            GUIRateUsToglePanel? toggle = null;
            Load(rt, (s, canvas) => { DatabaseTemplate.EnsureDatabase(rt); toggle = PromptKit.RateForCoins(canvas, new Vector2(300, 300)); });
            rt.RunFrames(2);
            Assert.False(Shown(toggle!.rtusAddCoin));
            Assert.True(Shown(toggle.rtusStatic));
            // Calls the handler directly because the button is hidden; the balance must still
            // stand at one reward above the start.
            toggle.ClickRtUsAddCoin();
            Assert.Equal(start + GUIRateUsToglePanel.Reward, GameDB.instance!._GetCoin());
        }
    }

    /// <summary>
    /// When there is nowhere to put the coins, the offer must not be used up: the flag stays 0, the
    /// button stays visible and an error is logged, so the player can still claim the reward later.
    /// </summary>
    [Fact]
    public void RateForCoins_WithoutADatabase_KeepsTheOffer()
    {
        using var rt = NewRuntime(null);
        GUIRateUsToglePanel? toggle = null;
        Load(rt, (_, canvas) => toggle = PromptKit.RateForCoins(canvas, new Vector2(300, 300)));
        toggle!.ClickRtUsAddCoin();
        Assert.Equal(0, PrefKeys.RatedForCoins.Read(rt.Prefs));
        Assert.True(Shown(toggle.rtusAddCoin));
        Assert.Contains(rt.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("nothing paid"));
    }

    // ----- exit -----

    static (GUIExitSystem exit, UiPanel main) LoadExit(Runtime rt)
    {
        // The main panel is handed to the exit prompt, which takes its opacity into account before
        // reacting to Escape. It is returned as well so that a test can fade it.
        GUIExitSystem? exit = null;
        UiPanel? main = null;
        Load(rt, (_, canvas) =>
        {
            main = UiKit.Panel(canvas, "MainPanel", new Vector2(640, 360), new Vector2(400, 300)).GetComponent<UiPanel>();
            exit = PromptKit.Exit(canvas, main, new Vector2(64, 56));
        });
        return (exit!, main!);
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so that a following call is a new
    /// press and not the same key still held down.
    /// </summary>
    static void PressEscape(Runtime rt)
    {
        rt.Input.InjectKey(Key.Escape);
        rt.RunFrames(1);
        rt.Input.ReleaseInjectedKey(Key.Escape);
        rt.RunFrames(1);
    }

    /// <summary>
    /// Covers both ways in, the Escape key and the on-screen button, and both answers. No is tried
    /// first because Yes sets QuitRequested, which must still be false after No.
    /// </summary>
    [Fact]
    public void Exit_OnAndroid_EscapeOpensIt_NoCloses_YesQuits()
    {
        using var rt = NewRuntime(null, RuntimePlatform.Android);
        var (exit, _) = LoadExit(rt);
        Assert.True(exit.en);
        Assert.True(Shown(exit.exitButtonObj));
        Assert.False(Shown(exit.popupPanel));

        PressEscape(rt);
        Assert.True(Shown(exit.popupPanel));
        rt.Find(nameof(GUIExitSystem.ClickNo))!.GetComponent<UiButton>()!.Click();
        Assert.False(Shown(exit.popupPanel));
        Assert.False(rt.App.QuitRequested);

        rt.Find(nameof(GUIExitSystem.exitButtonObj))!.GetComponent<UiButton>()!.Click();
        Assert.True(Shown(exit.popupPanel));
        rt.Find(nameof(GUIExitSystem.ClickYes))!.GetComponent<UiButton>()!.Click();
        Assert.True(rt.App.QuitRequested);
    }

    [Fact]
    public void Exit_EscapeWhileTheMainPanelFades_DoesNothing()
    {
        using var rt = NewRuntime(null, RuntimePlatform.Android);
        var (exit, main) = LoadExit(rt);
        // Just below full opacity is enough to count as fading, so the test pins the threshold at
        // 1 and not at some nearly opaque value.
        main.Alpha = 0.99f;
        PressEscape(rt);
        Assert.False(Shown(exit.popupPanel));
        main.Alpha = 1f;
        PressEscape(rt);
        Assert.True(Shown(exit.popupPanel));
    }

    /// <summary>
    /// Off Android the en flag is false, the exit button is hidden and Escape opens nothing, so the
    /// popup has no way in on these platforms.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.IPhone)]
    public void Exit_OffAndroid_TheKeyIsNotWatched_AndTheButtonHides(RuntimePlatform platform)
    {
        using var rt = NewRuntime(null, platform);
        var (exit, _) = LoadExit(rt);
        Assert.False(exit.en);
        Assert.False(Shown(exit.exitButtonObj));
        PressEscape(rt);
        Assert.False(Shown(exit.popupPanel));
    }

    // ----- message box -----

    [Theory]
    [InlineData("English", "NOT_MONEY", "Not enough coins")]
    [InlineData("Spanish", "NOT_MONEY", "No tienes suficientes monedas")]
    [InlineData("English", "SETTING_SAVED", "Settings saved")]
    [InlineData("Spanish", "SETTING_SAVED", "Ajustes guardados")]
    public void Message_ShowsTheKeysTextInTheChosenLanguage_ThenEmptiesAndHides(string language, string key, string text)
    {
        using var rt = NewRuntime(null);
        // The language is chosen before the scene loads, and ShowMessageKey must then turn the key
        // into that language's text.
        rt.Ui.Localization.Language = language;
        NativeMessage? message = null;
        Load(rt, (_, canvas) => message = PromptKit.Message(canvas));
        Assert.Same(message, NativeMessage.instance);
        Assert.False(Shown(message!.messagePanel));

        NativeMessage.instance!.ShowMessageKey(key);
        rt.RunFrames(10);
        Assert.True(Shown(message.messagePanel));
        Assert.Equal(text, message.msgLB!.Text);

        // The extra 0.2 seconds leave room for the frames around the end of the display time.
        // Afterwards the text must be cleared as well as the panel hidden.
        rt.RunSeconds(message.showSeconds + 0.2f);
        Assert.False(Shown(message.messagePanel));
        Assert.Equal("", message.msgLB.Text);
    }

    [Fact]
    public void Message_ASecondMessageRestartsTheFade_AndASceneWithoutOneHasNoInstance()
    {
        using var rt = NewRuntime(null);
        NativeMessage? message = null;
        Load(rt, (_, canvas) => message = PromptKit.Message(canvas));
        message!.ShowMessage("first");
        rt.RunSeconds(message.showSeconds * 0.7f);
        message.ShowMessage("second");
        // By now 1.4 display times have passed since the first message but only 0.7 since the
        // second, so the panel is visible only if the second restarted the clock. The next wait
        // brings the second to 1.2, past its end.
        rt.RunSeconds(message.showSeconds * 0.7f);
        Assert.True(Shown(message.messagePanel));
        Assert.Equal("second", message.msgLB!.Text);
        rt.RunSeconds(message.showSeconds * 0.5f);
        Assert.False(Shown(message.messagePanel));

        // This scene has a canvas but no message box, so the static instance left by the previous
        // scene must be gone once it has loaded; otherwise callers would reach a box that no
        // longer exists.
        rt.Scenes.Register("Bare", s => UiKit.Canvas(s));
        rt.Scenes.Load("Bare");
        rt.RunFrames(2);
        Assert.Null(NativeMessage.instance);
    }

    // ----- screenshot -----

    [Fact]
    public void Screenshot_PathIsAValidFileUnderTheDataFolder_NumberedFrom0()
    {
        using var dir = new TempDataFolder();
        using var rt = NewRuntime(dir.Path);
        VartomiScreenShoot? shooter = null;
        Load(rt, (s, canvas) => shooter = canvas.GameObject.AddComponent<VartomiScreenShoot>());

        for (int i = 0; i < 2; i++)
        {
            // The flag is a request for one picture: the component has to act on it and clear it
            // within a single frame, so setting it again in the next round yields a second path.
            shooter!.oneShoot = true;
            rt.RunFrames(1);
            Assert.False(shooter.oneShoot);
        }
        var taken = new List<string>();
        while (rt.Screenshots.TryTake(out var p)) taken.Add(p);

        var folder = Path.Combine(Path.GetFullPath(dir.Path), VartomiScreenShoot.DefaultFolder);
        // Paths come out in the order they were asked for. The count ends at 2, the number the
        // next picture would get, as numbering began at 0.
        Assert.Equal([Path.Combine(folder, "screen_0.png"), Path.Combine(folder, "screen_1.png")], taken);
        Assert.Equal(2, shooter!.count);
        foreach (var p in taken)
        {
            Assert.True(Path.IsPathFullyQualified(p));
            Assert.Equal(folder, Path.GetDirectoryName(p));
            Assert.DoesNotContain(Path.GetFileName(p), c => Path.GetInvalidFileNameChars().Contains(c));
            // The path can really be written on this platform.
            Directory.CreateDirectory(Path.GetDirectoryName(p)!);
            File.WriteAllBytes(p, [0x89]);
            Assert.True(File.Exists(p));
        }
    }

    /// <summary>
    /// A null expectation means the folder is refused. In "a/../../outside" the first step up only
    /// cancels "a" and the second leaves the data folder, so the decision has to rest on the
    /// resolved path and not on how the text begins. An empty folder means the data folder itself.
    /// </summary>
    [Theory]
    [InlineData("Shots", "Shots")]
    [InlineData("Shots/Week1", "Shots/Week1")]
    [InlineData("", "")]
    [InlineData("../outside", null)]
    [InlineData("a/../../outside", null)]
    public void Screenshot_FolderStaysInsideTheDataFolder(string folder, string? expectedRelative)
    {
        using var dir = new TempDataFolder();
        var root = Path.GetFullPath(dir.Path);
        var got = VartomiScreenShoot.FolderUnder(dir.Path, folder);
        Assert.Equal(expectedRelative is null ? null : Path.GetFullPath(Path.Combine(root, expectedRelative)), got);
        // An absolute path must be refused too: Path.Combine drops its first part when the second
        // is rooted, so joining alone would not keep it inside.
        Assert.Null(VartomiScreenShoot.FolderUnder(dir.Path, Path.GetFullPath(Path.Combine(root, "..", "elsewhere"))));
    }

    /// <summary>
    /// Characters a file name can't hold become underscores, one for one. A name that offers
    /// nothing usable, empty or just dots, becomes "screen".
    /// </summary>
    [Theory]
    [InlineData("screen_3", "screen_3")]
    [InlineData("a/b", "a_b")]
    [InlineData("bad\0name", "bad_name")]
    [InlineData("", "screen")]
    [InlineData("..", "screen")]
    public void Screenshot_NamesAreValidFileNames(string name, string expected)
    {
        var clean = VartomiScreenShoot.FileName(name);
        Assert.Equal(expected, clean);
        Assert.DoesNotContain(clean, c => Path.GetInvalidFileNameChars().Contains(c));
    }

    [Fact]
    public void Screenshot_AFolderLeadingOutside_FallsBackToTheDefault()
    {
        using var dir = new TempDataFolder();
        using var rt = NewRuntime(dir.Path);
        VartomiScreenShoot? shooter = null;
        Load(rt, (s, canvas) => { shooter = canvas.GameObject.AddComponent<VartomiScreenShoot>(); shooter.filePath = "../../etc"; });
        // FolderUnder answers null for a folder outside, and this shows what the component does
        // with that: it uses the default folder and keeps the requested name, adding the
        // extension.
        var path = shooter!.OnTake("screen_0");
        Assert.Equal(Path.Combine(Path.GetFullPath(dir.Path), VartomiScreenShoot.DefaultFolder, "screen_0.png"), path);
    }

    // ----- service hooks -----

    static readonly (Action call, string expected)[] Hooks =
    [
        (() => LeaderboardManager.Send_Forest_Map_01(1200), "score 1200 to leaderboard LD_Forest_Map_01"),
        (() => LeaderboardManager.Send_Forest_Map_02(0), "score 0 to leaderboard LD_Forest_Map_02"),
        (() => LeaderboardManager.Send_Forest_Map_03(long.MaxValue), "leaderboard LD_Forest_Map_03"),
        (() => LeaderboardManager.Send_Forest_Map_04(-5), "score -5 to leaderboard LD_Forest_Map_04"),
        (ArchievementManager.OpenedForest_Map01, "achievement ForestMap01 unlocked"),
        (ArchievementManager.OpenedForest_Map02, "achievement ForestMap02 unlocked"),
        (ArchievementManager.OpenedForest_Map03, "achievement ForestMap03 unlocked"),
        (ArchievementManager.OpenedForest_Map04, "achievement ForestMap04 unlocked"),
        (ArchievementManager.OpenedMission_Map01, "achievement MissionMap01 unlocked"),
        (ArchievementManager.OpenedMission_Map02, "achievement MissionMap02 unlocked"),
        (ArchievementManager.OpenedMission_Map03, "achievement MissionMap03 unlocked"),
        (() => ArchievementManager.Challenge_Set(100), "achievement CHALLENGE progress 100"),
        (() => ArchievementManager.Challenge_Set(double.NaN), "achievement CHALLENGE progress NaN"),
        (ArchievementManager.ShowAchievementsUI, "show the achievements list"),
    ];

    [Fact]
    public void ServiceHooks_LogWhatWouldBeSent_AndNeverThrow()
    {
        using (var rt = NewRuntime(null))
        {
            foreach (var (call, expected) in Hooks)
            {
                call();
                // The log is checked after each call, so a hook that stays silent is caught at its
                // own entry. Odd values, such as a negative score or NaN, must be logged like the
                // others.
                Assert.Contains(Lines(rt), l => l.StartsWith(ServiceHooks.Prefix) && l.Contains(expected));
            }
            // The totals must match as well, so a hook that logs twice fails even though its
            // expected text was found.
            Assert.Equal(Hooks.Length, Lines(rt).Count(l => l.StartsWith(ServiceHooks.Prefix)));
        }
        // After the runtime is gone, and with no runtime at all, the hooks still return quietly.
        foreach (var (call, _) in Hooks) call();
        GameStatics.Reset();
        foreach (var (call, _) in Hooks) call();
    }

    // ----- platform switches -----

    [Theory]
    [InlineData(RuntimePlatform.Android, true, false, true)]
    [InlineData(RuntimePlatform.IPhone, false, true, false)]
    [InlineData(RuntimePlatform.Desktop, false, false, true)]
    public void PlatformSwitches_ShowTheirObjectsOnTheirPlatforms(RuntimePlatform platform, bool androidOn, bool iosOn, bool logout)
    {
        using var rt = NewRuntime(null, platform);
        GameObject androidBtn = null!, iosBtn = null!, logoutBtn = null!, shared = null!, desktopOnly = null!, unlisted = null!;
        Load(rt, (s, canvas) =>
        {
            androidBtn = s.Create("AndroidLogout");
            iosBtn = s.Create("IosLogout");
            logoutBtn = s.Create("Logout");
            shared = s.Create("Phones");
            desktopOnly = s.Create("DesktopOnly");
            unlisted = s.Create("Unlisted");
            // The fields are filled in after AddComponent but still inside the builder, so the
            // switches may only act on them once the scene starts.
            var a = s.Create("A").AddComponent<switchPlatformFunction>();
            a._platformSwitch = platformSwitch.ANDROID_ON;
            a.logoutButton = androidBtn;
            var i = s.Create("I").AddComponent<switchPlatformFunction>();
            i._platformSwitch = platformSwitch.IOS_ON;
            i.logoutButton = iosBtn;
            s.Create("L").AddComponent<switchLogout>().logoutButton = logoutBtn;
            var t = s.Create("T").AddComponent<PlatformTogle>();
            // One object listed for two platforms must be on for either. If each entry simply set
            // its object in turn, Android would switch it on at the first entry and off again at
            // the iPhone one. The repeated desktop entry and the null must do no harm.
            t.onOffList.Add(new PlatformOnOff(RuntimePlatform.Android, shared));
            t.onOffList.Add(new PlatformOnOff(RuntimePlatform.IPhone, shared));
            t.onOffList.Add(new PlatformOnOff(RuntimePlatform.Desktop, desktopOnly));
            t.onOffList.Add(new PlatformOnOff(RuntimePlatform.Desktop, desktopOnly));
            t.onOffList.Add(null!);
        });
        Assert.Equal(androidOn, androidBtn.ActiveSelf);
        Assert.Equal(iosOn, iosBtn.ActiveSelf);
        Assert.Equal(logout, logoutBtn.ActiveSelf);
        Assert.Equal(platform != RuntimePlatform.Desktop, shared.ActiveSelf);
        Assert.Equal(platform == RuntimePlatform.Desktop, desktopOnly.ActiveSelf);
        // An object that no entry names keeps the active state it was created with.
        Assert.True(unlisted.ActiveSelf);
        Assert.Contains("+++++++++++ " + platform, Lines(rt));
    }

    [Fact]
    public void PlatformSwitch_AnUnknownValue_LeavesTheButtonAsItWas()
    {
        using var rt = NewRuntime(null, RuntimePlatform.Android);
        GameObject hidden = null!;
        Load(rt, (s, _) =>
        {
            hidden = s.Create("Hidden");
            // Hidden beforehand, because objects start active: a switch that wrongly turned the
            // button on for an undefined value would show up here.
            hidden.SetActive(false);
            var sw = s.Create("S").AddComponent<switchPlatformFunction>();
            sw._platformSwitch = (platformSwitch)7;
            sw.logoutButton = hidden;
        });
        Assert.False(hidden.ActiveSelf);
    }

    // ----- utilities -----

    [Fact]
    public void FpsReadout_AveragesTheRates_ScaledByTheTimeScale()
    {
        using var rt = NewRuntime(null);
        FpsRead? fps = null;
        Load(rt, (_, canvas) => fps = PromptKit.Fps(canvas, new Vector2(100, 40)));
        Assert.Equal(60, rt.App.TargetFrameRate);
        // Frames of 1/30 second average to a rate of 30, and 1.1 seconds is long enough for the
        // label to be refreshed.
        rt.RunSeconds(1.1f, 1f / 30f);
        Assert.Equal("30", fps!.fpsLabel!.Text);
        // Scaling by a time scale of 0 turns 30 into 0, written with two digits as "00". The label
        // has to keep refreshing while game time stands still, or it would still read 30.
        rt.Time.TimeScale = 0;
        rt.RunSeconds(1.1f, 1f / 30f);
        Assert.Equal("00", fps.fpsLabel.Text);
    }

    /// <summary>
    /// Each side is multiplied by 0.8 and cut down to a whole number: 1366 gives 1092.8 and so
    /// 1092, 768 gives 614.4 and so 614. A side of 1 would become 0, so the result is held at 1 or
    /// more.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1536, 864)]
    [InlineData(1280, 720, 1024, 576)]
    [InlineData(1366, 768, 1092, 614)]
    [InlineData(1, 1, 1, 1)]
    public void ResolutionSetting_RequestsFourFifthsFullScreen(int w, int h, int ew, int eh)
    {
        using var rt = NewRuntime(null);
        rt.Screen.SetSize(w, h);
        Load(rt, (s, _) => s.Create("Res").AddComponent<ResulationSetting>());
        Assert.Equal((ew, eh), rt.Screen.RequestedSize);
        Assert.True(rt.Screen.FullScreen);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.IPhone, true)]
    [InlineData(RuntimePlatform.Desktop, false)]
    public void StartupScene_LowersTheResolutionOnPhonesOnly(RuntimePlatform platform, bool lowered)
    {
        using var dir = new TempDataFolder();
        using var rt = NewRuntime(dir.Path, platform);
        // Loads the game's own start-up scene instead of a test one. Full screen serves as the
        // sign that the resolution was lowered, since ResulationSetting requests both together.
        rt.Scenes.Load(Game.Content.Scenes.StartupScene.Name);
        rt.RunFrames(2);
        Assert.Equal(lowered, rt.Screen.FullScreen);
    }

    [Fact]
    public void LocalizeCombine_JoinsTwoWords_AndFollowsTheLanguage()
    {
        using var rt = NewRuntime(null);
        UiLabel? label = null;
        Load(rt, (_, canvas) =>
        {
            label = UiKit.Label(canvas, "Combined", "", new Vector2(200, 200), new Vector2(300, 40));
            // The combiner writes to the label on its own object, joining the two translated texts
            // with a space; the label's own text starts empty.
            var c = label.GameObject.AddComponent<GUILocalizeCombine>();
            c.KEY_1 = PromptTexts.RateNow;
            c.KEY_2 = PromptTexts.RateLater;
        });
        Assert.Equal("Rate now Later", label!.Text);
        rt.Ui.Localization.Language = "Spanish";
        // The label is not rebuilt at the moment the language changes; one frame is allowed for it
        // to follow.
        rt.RunFrames(1);
        Assert.Equal("Valorar Más tarde", label.Text);
    }

    [Fact]
    public void GuiButton_RunsEveryCallbackInOrder_OnEachClick()
    {
        using var rt = NewRuntime(null);
        var calls = new List<string>();
        UiButton? button = null;
        Load(rt, (_, canvas) =>
        {
            button = UiKit.SecondaryButton(canvas, "Multi", "Go", new Vector2(200, 200));
            // GUIButton sits on the same object as the UiButton and must pass each click on to its
            // whole list, in the order added. Two clicks therefore give a, b, a, b.
            var g = button.GameObject.AddComponent<GUIButton>();
            g.onClick.Add(() => calls.Add("a"));
            g.onClick.Add(() => calls.Add("b"));
        });
        button!.Click();
        button.Click();
        Assert.Equal(["a", "b", "a", "b"], calls);
    }
}
