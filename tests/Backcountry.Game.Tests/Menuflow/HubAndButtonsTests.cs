/*
 * Tests the hub screen and a few scene-changing components by loading a scene, pressing buttons
 * and reading labels, settings and the loaded scenes. Tests that need saved data give the runtime
 * a temporary folder, which lets one of them start a second runtime on the same data. GameDB is
 * reached through static members and is the state shared by the hub and the assertions. Scene
 * changes are checked after further frames, while label and setting changes are read straight
 * after the click or write.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Scenes;
using Backcountry.Game.Loading;
using Backcountry.Game.Menuflow;
using Backcountry.Game.Persistence;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Menuflow;

/// <summary>The hub's balance, settings switches and database template, and the small scene-changing components.</summary>
public class HubAndButtonsTests
{
    /// <summary>
    /// Declare the folder before the runtime in a test: using variables are disposed in reverse
    /// order, so the runtime closes before its folder goes.
    /// </summary>
    static Runtime StartIn(TempDataFolder dir, string scene)
    {
        var rt = NewRuntime(dir.Path);
        rt.Scenes.Load(scene);
        rt.RunFrames(2);
        // The hub's buttons take taps once its loading cover has gone.
        if (scene == MainHubScene.Name) rt.RunSeconds(1f);
        return rt;
    }

    static string Text(Runtime rt, string name) => rt.Find(name)!.GetComponentInChildren<UiLabel>()!.Text;

    /// <summary>
    /// Calls the button's Click directly instead of sending a tap through the input, so the
    /// button's place on screen plays no part.
    /// </summary>
    static void Click(Runtime rt, string name) => rt.Find(name)!.GetComponent<UiButton>()!.Click();

    /// <summary>The music, sound and language switches sit on the hub's settings page, opened by its gear button.</summary>
    static void OpenSettings(Runtime rt)
    {
        Click(rt, "Settings");
        // Gives the page a frame to open before its switches are read or clicked.
        rt.RunFrames(1);
    }

    [Fact]
    public void Hub_ShowsTheBalanceGrouped_AndFollowsEveryCoinWrite()
    {
        using var dir = new TempDataFolder();
        using var rt = StartIn(dir, MainHubScene.Name);
        Assert.Equal("65,000", Text(rt, "CoinsTxt"));

        // No frame runs between the write and the read, so the label must change within the call
        // itself: 65,000 + 1,234 = 66,234.
        GameDB.instance!._AddCoin(1234);
        Assert.Equal("66,234", Text(rt, "CoinsTxt"));
        GameDB.instance._SetCoin(0);
        Assert.Equal("0", Text(rt, "CoinsTxt"));
    }

    /// <summary>
    /// The first runtime is disposed before the second opens the same folder, so the music setting
    /// has to survive a restart.
    /// </summary>
    [Fact]
    public void HubSwitches_ToggleTheDatabaseSettings_AndTheMusic()
    {
        using var dir = new TempDataFolder();
        using (var rt = StartIn(dir, MainHubScene.Name))
        {
            var music = rt.Find(GameDB.ObjectName)!.GetComponent<MusicManager>()!;
            Assert.True(music.audioSource!.IsPlaying);
            OpenSettings(rt);
            Assert.Equal("Music: On", Text(rt, "ToggleMusic"));

            Click(rt, "ToggleMusic");
            Click(rt, "ToggleSound");

            Assert.Equal("Music: Off", Text(rt, "ToggleMusic"));
            Assert.Equal("Sound: Off", Text(rt, "ToggleSound"));
            Assert.False(music.audioSource.IsPlaying);
            Assert.False(GameDB.SFX_EN);
        }
        using (var rt = StartIn(dir, MainHubScene.Name))
        {
            OpenSettings(rt);
            Assert.Equal("Music: Off", Text(rt, "ToggleMusic"));
            Assert.False(rt.Find(GameDB.ObjectName)!.GetComponent<MusicManager>()!.audioSource!.IsPlaying);
        }
    }

    [Fact]
    public void Hub_MakesTheDatabaseOnlyWhenNoneExists_AndItOutlivesSceneLoads()
    {
        using var dir = new TempDataFolder();
        using var rt = StartIn(dir, MainHubScene.Name);
        var first = GameDB.instance;
        var music = rt.Find(GameDB.ObjectName)!.GetComponent<MusicManager>()!;
        Assert.Equal(0, music.stichSound);
        Assert.Same(music.mainClip, music.audioSource!.Clip);

        // Each round runs four frames beyond the asynchronous load, so the hub is fully entered
        // again twice. A hub that made a database on every entry would leave more than one.
        for (int i = 0; i < 2; i++)
        {
            SceneLoader.GoMain();
            rt.RunFrames(SceneManager.AsyncLoadFrames + 4);
        }

        Assert.Equal(MainHubScene.Name, rt.ActiveScene.Name);
        Assert.Same(first, GameDB.instance);
        Assert.Single(rt.FindObjectsOfType<GameDB>());
        // A count of 1 means the music played on through both loads and was not started again.
        Assert.Equal(1, music.audioSource.PlayCount);
    }

    [Fact]
    public void MenuFlowButton_OpensTheMainMenu_ByItsBuildPosition()
    {
        using var dir = new TempDataFolder();
        using var rt = StartIn(dir, MainHubScene.Name);
        // The button goes by position, so the test first pins down that the main menu is at 1.
        Assert.Equal(1, rt.Scenes.BuildIndexOf(MenuScenes.MainMenu));
        Click(rt, "OpenMenuFlow");
        rt.RunFrames(2);
        Assert.Equal(MenuScenes.MainMenu, rt.ActiveScene.Name);
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void SplashPanel_LoadsBuildPositionOneAfterThreeSeconds_AndSceneChangeLoadsAnyPosition()
    {
        using var rt = NewRuntime(null);
        rt.Scenes.Register("Splash", s => s.Create("Splash").AddComponent<SplashPanel>());
        rt.Scenes.Register("Second", s => s.Create("Change").AddComponent<SceneChange>());
        rt.Scenes.Register("Third", s => s.Create("Nothing"));
        string[] order = ["Splash", "Second", "Third"];
        // Positions 0, 1 and 2 are set explicitly because both components under test load a scene
        // by its number.
        for (int i = 0; i < order.Length; i++) rt.Scenes.SetBuildIndex(order[i], i);
        rt.Scenes.Load("Splash");
        rt.RunFrames(2);

        // Two frames plus 2.9 s fall short of three seconds and a further 0.2 s goes past it, so
        // the delay is bracketed from both sides.
        rt.RunSeconds(2.9f);
        Assert.Equal("Splash", rt.ActiveScene.Name);
        rt.RunSeconds(0.2f);
        Assert.Equal("Second", rt.ActiveScene.Name);

        rt.FindObjectOfType<SceneChange>()!.ChangeScene(2);
        rt.RunFrames(1);
        Assert.Equal("Third", rt.ActiveScene.Name);
    }

    [Fact]
    public void GarageButtons_OpenTheVehicleScreen_OnTopOrInPlace()
    {
        using var rt = NewRuntime(null);
        rt.Scenes.Register("Menu", s =>
        {
            s.Create("Garage").AddComponent<mainmenuGarage>();
            var overlay = s.Create("activate1");
            // Starts hidden, so the later ActiveSelf check shows that loading2 turned it on.
            overlay.SetActive(false);
            s.Create("Loading").AddComponent<loading1>().activate1 = overlay;
        });
        rt.Scenes.Register("VehicleSelection", s => s.Create("Vehicles"));
        rt.Scenes.Load("Menu");
        rt.RunFrames(1);

        // Garage adds the vehicle screen and leaves Menu loaded, whereas loading2 further down
        // replaces both with a single vehicle screen.
        rt.FindObjectOfType<mainmenuGarage>()!.Garage();
        rt.RunFrames(1);
        Assert.Equal(["Menu", "VehicleSelection"], rt.Scenes.Loaded.Select(s => s.Name));

        var loading = rt.FindObjectOfType<loading1>()!;
        var overlay = loading.activate1!;
        loading.loading2();
        // Checked before a frame runs, because the load then takes Menu away and the overlay with
        // it.
        Assert.True(overlay.ActiveSelf);
        rt.RunFrames(1);
        Assert.Equal(["VehicleSelection"], rt.Scenes.Loaded.Select(s => s.Name));
    }
}
