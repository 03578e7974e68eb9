/*
 * Drives the main menu scene and checks what it stores, shows and leads to. Each test opens the
 * menu through Open on its own temporary data folder, presses buttons by object name with Click,
 * and reads the outcome from the stored preferences, the engine's state or Active. Where a setting
 * must outlive a start, the first runtime is disposed and another is opened on the same folder, so
 * only stored values link the two. Presses change settings and panels at once, while scene changes
 * and label updates need frames to run first.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.UI;
using Backcountry.Game.Loading;
using Backcountry.Game.Shared;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Menuflow;

/// <summary>The main menu: what it sets when it opens, its settings panel, and its ways out.</summary>
public class MainMenuTests
{
    /// <summary>
    /// The callback runs on a finished runtime before the scene loads, so what it writes is already
    /// there when the menu starts. The frames that follow let the load and the start take place
    /// before a test looks.
    /// </summary>
    static Runtime Open(TempDataFolder dir, Action<Runtime>? before = null)
    {
        var rt = NewRuntime(dir.Path);
        before?.Invoke(rt);
        rt.Scenes.Load(MenuScenes.MainMenu);
        rt.RunFrames(3);
        return rt;
    }

    /// <summary>
    /// A name that Find does not return ends the test with a null reference, so a renamed button
    /// cannot go unnoticed.
    /// </summary>
    static void Click(Runtime rt, string name) => rt.Find(name)!.GetComponent<UiButton>()!.Click();

    /// <summary>
    /// True if at least one object of that name is active together with its parents. A name that no
    /// object has also gives false, unlike the helper of the same name in SelectionScreens, which
    /// throws.
    /// </summary>
    static bool Active(Runtime rt, string name) => rt.Scenes.AllObjects().Any(o => o.Name == name && o.ActiveInHierarchy);

    [Fact]
    public void FreshInstall_SeedsTheCash_ClearsTheMode_AndLeavesQualityAndSound()
    {
        using var dir = new TempDataFolder();
        // Mode 4 is stored beforehand so that the 0 read below proves a reset by the menu and not
        // merely an absent key.
        using var rt = Open(dir, r => PrefKeys.ModeValue.Write(r.Prefs, 4));
        Assert.Equal(5000, PrefKeys.Cash.Read(rt.Prefs));
        Assert.Equal("5,000", rt.Find("CoinsTxt")!.GetComponent<UiLabel>()!.Text);
        Assert.Equal(0, PrefKeys.ModeValue.Read(rt.Prefs));
        // With no choice stored the preference reads 0, and that 0 is not applied as a level: the
        // engine stays at 3.
        Assert.Equal(0, PrefKeys.QualitySetting.Read(rt.Prefs));
        Assert.Equal(3, rt.Quality.Level);
        Assert.False(rt.Audio.ListenerPaused);
        Assert.Equal(1f, rt.Time.TimeScale);

        // Both cash labels follow every change of the balance, frame by frame.
        PrefKeys.Cash.Write(rt.Prefs, 12345);
        rt.RunFrames(1);
        Assert.Equal("12,345", rt.Find("CoinsTxt")!.GetComponent<UiLabel>()!.Text);
        // The second label is looked up among all objects, and Single also demands that just one
        // object has this name.
        Assert.Equal("12,345", rt.Scenes.AllObjects().Single(o => o.Name == "CoinsTxt1").GetComponent<UiLabel>()!.Text);
        Assert.Equal(0, rt.ExceptionCount);
    }

    /// <summary>
    /// The number stored is the engine level itself, not the button's position: the second button
    /// stores 3 and moves mark2.
    /// </summary>
    [Theory]
    [InlineData("lowquality", 1, "mark1")]
    [InlineData("mediumwquality", 3, "mark2")]
    [InlineData("highwquality", 4, "mark3")]
    public void QualityButtons_SetTheEngine_StoreTheChoice_AndMoveTheMark_ThenTheNextStartAppliesIt(string button, int level, string mark)
    {
        using var dir = new TempDataFolder();
        using (var rt = Open(dir))
        {
            Click(rt, "Settings");
            Click(rt, button);
            Assert.Equal(level, rt.Quality.Level);
            Assert.Equal(level, PrefKeys.QualitySetting.Read(rt.Prefs));
            foreach (var m in new[] { "mark1", "mark2", "mark3" }) Assert.Equal(m == mark, Active(rt, m));
        }
        // The second start puts the engine at level 0 before the menu loads, so the expected level
        // can only have come from the stored choice.
        using (var rt = Open(dir, r => r.Quality.SetLevel(0)))
        {
            Assert.Equal(level, rt.Quality.Level);
            Click(rt, "Settings");
            Assert.True(Active(rt, mark));
        }
    }

    [Fact]
    public void SoundOff_IsKeptAcrossStarts_AndAnyOtherStoredValueLeavesTheListener()
    {
        using var dir = new TempDataFolder();
        using (var rt = Open(dir))
        {
            Click(rt, "Settings");
            Click(rt, "soundOff");
            Assert.True(rt.Audio.ListenerPaused);
            Assert.Equal(PrefKeys.SoundOff, PrefKeys.Sound.Read(rt.Prefs));
        }
        using (var rt = Open(dir))
            Assert.True(rt.Audio.ListenerPaused);
        // 77 overwrites the stored off value before the menu loads. Only the exact off value
        // pauses the listener, so an unknown one leaves it running.
        using (var rt = Open(dir, r => PrefKeys.Sound.Write(r.Prefs, 77)))
            Assert.False(rt.Audio.ListenerPaused);
    }

    [Fact]
    public void SettingsFreezeTime_AndBackReloadsTheMenuWithTimeRunning()
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir);
        Click(rt, "Settings");
        Assert.True(Active(rt, "Setting"));
        Assert.Equal(0f, rt.Time.TimeScale);
        Click(rt, "Back");
        // Frames still run while the time scale is 0, which lets the reload finish and the new
        // menu set the scale back to 1.
        rt.RunFrames(2);
        Assert.Equal(1f, rt.Time.TimeScale);
        Assert.Equal(MenuScenes.MainMenu, rt.ActiveScene.Name);
        Assert.False(Active(rt, "Setting"));
    }

    /// <summary>
    /// The two marks exclude each other, so each row also checks that the other scenery's mark is
    /// off.
    /// </summary>
    [Theory]
    [InlineData("snow", PrefKeys.EnvSnow, "snowMark")]
    [InlineData("forest", PrefKeys.EnvForest, "forestMark")]
    public void SceneryButtons_StoreTheChoice_AndMarkIt(string button, int env, string mark)
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir);
        Click(rt, "Settings");
        Click(rt, button);
        Assert.Equal(env, PrefKeys.Env.Read(rt.Prefs));
        Assert.True(Active(rt, mark));
        Assert.False(Active(rt, mark == "snowMark" ? "forestMark" : "snowMark"));
    }

    [Fact]
    public void Escape_AsksBeforeQuitting_NoKeepsPlaying_YesQuits()
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir);
        // The key is held for one frame and released for the next, so the menu sees a single whole
        // press.
        rt.Input.InjectKey(Engine.Input.Key.Escape);
        rt.RunFrames(1);
        rt.Input.ReleaseInjectedKey(Engine.Input.Key.Escape);
        rt.RunFrames(1);
        Assert.True(Active(rt, "ExitDialogue"));
        Assert.False(rt.App.QuitRequested);

        Click(rt, "No");
        rt.RunFrames(2);
        Assert.False(Active(rt, "ExitDialogue"));
        // The Exit button reaches the same question as the Escape key, and only Yes raises the
        // quit request.
        Click(rt, "Exit");
        Click(rt, "Yes");
        Assert.True(rt.App.QuitRequested);
    }

    [Fact]
    public void StoreLinks_OpenTheDeveloperPageAndThisGamesPage()
    {
        using var dir = new TempDataFolder();
        // The runtime is built here and not by Open because the developer page has to be given in
        // the settings at creation.
        using var rt = GameRuntime.Create(new RuntimeOptions
        {
            DataFolder = dir.Path, EchoLog = false,
            Settings = new Engine.Platform.BuildSettings { DeveloperPage = "https://games.example/backcountry-team" },
        });
        rt.Scenes.Load(MenuScenes.MainMenu);
        rt.RunFrames(2);
        // The launcher is replaced by one that does nothing, so no browser opens; the addresses
        // are still recorded in OpenedUrls, in the order of the presses.
        rt.App.UrlLauncher = _ => { };
        Click(rt, "MoreGames");
        Click(rt, "RateUs");
        Assert.Equal([rt.App.Settings.DeveloperPage, rt.App.Settings.StoreDetails + rt.App.Settings.ApplicationId], rt.App.OpenedUrls);
    }

    [Fact]
    public void Play_ShowsTheLoadingPanel_AndOpensTheModeScreen()
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir);
        Click(rt, "Play");
        // The panel is checked before any frame runs, since it must cover the wait for the load
        // that the next frames complete.
        Assert.True(Active(rt, "Loading"));
        rt.RunFrames(10);
        Assert.Equal(MenuScenes.Modes, rt.ActiveScene.Name);
    }
}
