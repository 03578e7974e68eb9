/*
 * Plays the garage hub in game runtimes, with a temporary data folder per test that is deleted
 * after the runtimes using it have closed. StartMini loads a small scene of plain objects for the
 * arrow logic, and StartMain loads the game's own hub scene and runs past its loading cover. The
 * tests then drive the hub through its public methods or through Click, which presses a named
 * button, and let frames pass where a dialog, a fade or a scene load needs them. Results are read
 * from the hub's objects, the preferences, GameDB, the SceneLoader statics and the log.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Scenes;
using Backcountry.Game.Garage;
using Backcountry.Game.Loading;
using Backcountry.Game.Missions;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;
using Hub = Backcountry.Game.Garage.Garage;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Garage;

/// <summary>
/// The garage hub: the shown vehicle and its arrows, the stored choice, the level bonus, buy or play, the pages, the
/// destinations and the level tiles. The arrow logic runs on a small hub of plain objects; the rest on "Main" itself.
/// </summary>
public class HubTests
{
    const string MiniHub = "MiniHub";

    /// <summary>A hub of <paramref name="count"/> plain vehicles "Car_0" … (bonus 250 + 50 k), no loading delay.</summary>
    static void RegisterMiniHub(Runtime rt, int count, int defaultCarIndex)
    {
        // Registers the scene without building it; the objects come into being when StartMini
        // loads it.
        rt.Scenes.Register(MiniHub, s =>
        {
            var go = s.Create("Garage");
            // Kept inactive while its fields are filled and switched on as the last step, so the
            // hub comes to life with its vehicles, buttons and page in place.
            go.SetActive(false);
            var g = go.AddComponent<Hub>();
            // With no delay the first page is visible after the two frames StartMini runs, so
            // these tests need not wait for a cover.
            g.loadingDelay = 0;
            g.defaultCarIndex = defaultCarIndex;
            for (int k = 0; k < count; k++)
            {
                var car = s.Create("Car_" + k);
                car.AddComponent<CarDamage>().LevelBonus = 250 + 50 * k;
                // Vehicles and shadows start hidden, so one that is active later was shown by the
                // hub. Shown relies on this.
                car.SetActive(false);
                var shadow = s.Create("Shadow_" + k);
                shadow.SetActive(false);
                // The start test expects the shown vehicle at the height given here as startY.
                // Car_0 has the price 0, Car_1 1000 and so on.
                g.carList.Add(new carObjGroup { car = car, shadow = shadow, price = 1000 * k, startY = 0.5f });
            }
            g.leftButton = s.Create("leftButton");
            g.rightButton = s.Create("rightButton");
            g.purchaseButton = s.Create("purchaseButton");
            g.purchaseButton.AddComponent<GUIPurchaseButton>();
            g.startButton = s.Create("startButton");
            g.Page_01 = s.Create("Page_01");
            // The hub fades this page through its panel, and Page01Alpha reads the same panel.
            g.Page_01.AddComponent<UiPanel>();
            g.levelBonusLB = s.Create("levelBonusLB").AddComponent<UiLabel>();
            go.SetActive(true);
        });
    }

    /// <summary>
    /// Starts the small hub on the given folder. The stored choice and the callback come after
    /// NewRuntime, which clears the statics, and before the load, so the hub finds them in place
    /// when it starts. The caller disposes the runtime.
    /// </summary>
    static (Runtime rt, Hub hub) StartMini(TempDataFolder dir, int count, int defaultCarIndex = 0, int? storedDefcar = null, Action<Runtime>? before = null)
    {
        var rt = NewRuntime(dir.Path);
        RegisterMiniHub(rt, count, defaultCarIndex);
        // Null leaves the preference unwritten, which is a different case from a stored 0.
        if (storedDefcar is { } d) PrefKeys.DefaultCar.Write(rt.Prefs, d);
        before?.Invoke(rt);
        rt.Scenes.Load(MiniHub);
        rt.RunFrames(2);
        return (rt, rt.FindObjectOfType<Hub>()!);
    }

    /// <summary>
    /// Starts the real hub. The callback runs before the load, which lets a test register further
    /// scenes. The caller disposes the runtime.
    /// </summary>
    static (Runtime rt, Hub hub) StartMain(TempDataFolder dir, Action<Runtime>? before = null)
    {
        var rt = NewRuntime(dir.Path);
        before?.Invoke(rt);
        rt.Scenes.Load(MainHubScene.Name);
        rt.RunFrames(2);
        rt.RunSeconds(1f); // past the loading cover
        return (rt, rt.FindObjectOfType<Hub>()!);
    }

    /// <summary>
    /// Gives -1 when no vehicle is active, as with an empty list. It stops at the first active one,
    /// so it cannot tell whether a second is showing; the arrow test lists the active vehicles for
    /// that.
    /// </summary>
    static int Shown(Hub hub) => hub.carList.FindIndex(c => c.car!.ActiveSelf);

    static bool Logged(Runtime rt, string text) => rt.Log.Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// The first page is hidden by its alpha while its object stays active, so ActiveSelf would not
    /// tell whether it can be seen.
    /// </summary>
    static float Page01Alpha(Hub hub) => hub.Page_01!.GetComponent<UiPanel>()!.Alpha;

    /// <summary>
    /// Presses a button as a player could: a missing button, or one that does not accept clicks at
    /// that moment, fails the test with its name. After a page change the caller has to run the
    /// fade first.
    /// </summary>
    static void Click(Runtime rt, string name)
    {
        var button = rt.Find(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException("no button " + name);
        Assert.True(button.CanClick, name + " cannot be clicked");
        button.Click();
    }

    // ---- the shown vehicle, its arrows and the stored choice ----

    [Theory]
    // vehicles, scene default, stored "DEFCAR", shown, left arrow, right arrow, a warning about "DEFCAR"
    [InlineData(3, 0, null, 0, false, true, false)]   // first visit: the scene's default, at the start of the list
    [InlineData(3, 1, null, 1, true, true, false)]
    [InlineData(1, 0, null, 0, false, false, false)]  // one vehicle: no arrows
    [InlineData(3, 0, 2, 2, true, false, false)]      // the stored choice wins over the scene's default
    [InlineData(3, 1, 7, 1, true, true, true)]        // a stored index past the list: the scene's default, logged
    [InlineData(3, 0, -4, 0, false, true, true)]
    [InlineData(3, 9, 5, 0, false, true, true)]       // a default past the list too: the first vehicle
    [InlineData(0, 0, 3, -1, false, false, false)]    // an empty showroom stays usable
    public void StartShowsTheStoredOrDefaultVehicle_WithArrowsWhereVehiclesFollow(int count, int sceneDefault, int? stored, int shown, bool left,
        bool right, bool warned)
    {
        using var dir = new TempDataFolder();
        var (rt, hub) = StartMini(dir, count, sceneDefault, stored);
        using (rt)
        {
            Assert.Equal(shown, Shown(hub));
            // In the empty showroom nothing is shown (-1), yet the hub's index is expected to be
            // 0.
            Assert.Equal(Math.Max(shown, 0), hub.carIndex);
            Assert.Equal(left, hub.leftButton!.ActiveSelf);
            Assert.Equal(right, hub.rightButton!.ActiveSelf);
            Assert.Equal(warned, Logged(rt, "stored DEFCAR"));
            Assert.Equal(1f, Page01Alpha(hub));
            if (shown >= 0)
            {
                Assert.Equal("Car_" + shown, SceneLoader.active_car);
                Assert.Equal(0.5f, hub.carList[shown].car!.Transform.Position.Y);
                Assert.True(hub.carList[shown].shadow!.ActiveSelf);
            }
            Assert.Equal(0, rt.ExceptionCount);
        }
    }

    [Fact]
    public void Arrows_PageThroughAndStop_StoringTheChoiceAndRaisingTheEventOnEveryTap()
    {
        using var dir = new TempDataFolder();
        var seen = new List<string>();
        // Held in a variable so that the same delegate can be removed again at the end of the
        // test.
        Hub.OnChangeCurrentCar record = seen.Add;
        // Subscribed before the scene loads, so the event raised by the hub's own start is
        // recorded too.
        var (rt, hub) = StartMini(dir, 3, before: _ => Hub._OnChangeCurrentCar += record);
        using (rt)
        {
            hub.clickNext();
            hub.clickNext();
            Assert.Equal(2, hub.carIndex);
            Assert.False(hub.rightButton!.ActiveSelf);
            Assert.True(hub.leftButton!.ActiveSelf);
            // Lists the active vehicles, which proves that the earlier ones were hidden again.
            Assert.Equal(["Car_2"], hub.carList.Where(c => c.car!.ActiveSelf).Select(c => c.car!.Name));
            // Car_2 has the bonus 250 + 50 * 2 = 350.
            Assert.Equal("+350", hub.levelBonusLB!.Text);

            // Past the end: nothing moves, but the choice is stored and the event raised again.
            PrefKeys.DefaultCar.Write(rt.Prefs, 99);
            // The 99 written beforehand must be replaced by 2, which shows that a tap at the end
            // of the list still stores the choice.
            hub.clickNext();
            Assert.Equal(2, hub.carIndex);
            Assert.Equal(2, PrefKeys.DefaultCar.Read(rt.Prefs));

            hub.clickBack();
            hub.clickBack();
            hub.clickBack();
            Assert.Equal(0, hub.carIndex);
            Assert.Equal(0, PrefKeys.DefaultCar.Read(rt.Prefs));
            Assert.False(hub.leftButton.ActiveSelf);
            Assert.True(hub.rightButton.ActiveSelf);
            Assert.Equal("+250", hub.levelBonusLB.Text);

            // The first Car_0 comes from the start. Three taps forward give Car_1, Car_2 and Car_2
            // again at the end, and three taps back give Car_1, Car_0 and Car_0 again.
            Assert.Equal(["Car_0", "Car_1", "Car_2", "Car_2", "Car_1", "Car_0", "Car_0"], seen);

            // Once the last subscriber leaves, taps raise nothing (and nothing fails).
            Hub._OnChangeCurrentCar -= record;
            hub.clickNext();
            // The count stays at the seven entries above, although the tap did move on to Car_1.
            Assert.Equal(7, seen.Count);
            Assert.Equal("Car_1", SceneLoader.active_car);
            Assert.Equal(0, rt.ExceptionCount);
        }
    }

    [Fact]
    public void FirstVisit_MarksFin_ClearsMissionMode_AndTheNextVisitShowsTheStoredVehicle()
    {
        using var dir = new TempDataFolder();
        var (rt, hub) = StartMini(dir, 3, before: r =>
        {
            // Checked before the scene loads, so the 1 read afterwards must have been written by
            // the hub.
            Assert.Equal(0, PrefKeys.FirstVisit.Read(r.Prefs));
            GameDB.MissionMode = true;
        });
        using (rt)
        {
            Assert.Equal(1, PrefKeys.FirstVisit.Read(rt.Prefs));
            Assert.False(GameDB.MissionMode);
            hub.clickNext();
            // The second runtime shares nothing with this one but the data folder, so the choice
            // has to be written out to it.
            rt.Prefs.FlushIfDirty();
        }
        // No stored choice is passed this time; the index 1 has to come from the preferences saved
        // by the first visit.
        var (again, hub2) = StartMini(dir, 3);
        using (again) Assert.Equal(1, Shown(hub2));
    }

    // ---- Main: the bonus, buy or play ----

    [Fact]
    public void Main_ShowsEveryTemplate_WithItsBonus_AndTheCoverGoesAfterItsDelay()
    {
        using var dir = new TempDataFolder();
        // Builds the runtime by hand because StartMain would already have run past the cover this
        // test wants to see.
        var rt = NewRuntime(dir.Path);
        using (rt)
        {
            rt.Scenes.Load(MainHubScene.Name);
            rt.RunFrames(2);
            var hub = rt.FindObjectOfType<Hub>()!;
            Assert.True(hub.fakeLoading!.ActiveSelf);
            Assert.Equal(0f, Page01Alpha(hub));
            rt.RunSeconds(1f);
            Assert.False(hub.fakeLoading.ActiveSelf);
            Assert.Equal(1f, Page01Alpha(hub));

            // Compares the names in order, so the showroom must follow the order of the templates.
            Assert.Equal(Game.Content.Kits.Vehicles.VehicleTemplates.All.Select(v => v.Name), hub.carList.Select(c => c.Name));
            Assert.Equal("+250", hub.levelBonusLB!.Text);
            Assert.Equal("Trail Jeep", rt.Find("VehicleName")!.GetComponent<UiLabel>()!.Text);
            Click(rt, "rightButton");
            Assert.Equal("+" + Game.Content.Kits.Vehicles.VehicleTemplates.All[1].LevelBonus, hub.levelBonusLB.Text);
            Assert.Equal("Pickup_01", SceneLoader.active_car);
            Assert.Equal("Ranch Pickup", rt.Find("VehicleName")!.GetComponent<UiLabel>()!.Text);
            Assert.NotNull(rt.Find("garageOrbit")?.GetComponent<Engine.Rendering.Camera>());

            // The settings card's camera button closes the card and asks for one picture of the showroom.
            Click(rt, "Settings");
            Click(rt, "TakeScreenshot");
            // The card has been closed by now, hence the search that takes in inactive objects.
            Assert.False(rt.FindIncludingInactive("SettingsPage")!.ActiveSelf);
            rt.RunFrames(1);
            // The frame before this lets the request be carried out: one picture counted by the
            // component, one waiting in the runtime's queue.
            Assert.Equal(1, rt.FindObjectOfType<Game.Online.VartomiScreenShoot>()!.count);
            Assert.Equal(1, rt.Screenshots.PendingCount);
        }
    }

    [Fact]
    public void BuyingAVehicle_TakesItsPrice_AndSwitchesToPlayAtOnce_WhileAShortBalanceBuysNothing()
    {
        using var dir = new TempDataFolder();
        var (rt, hub) = StartMain(dir);
        using (rt)
        {
            var db = GameDB.instance!;
            Click(rt, "rightButton"); // the pickup
            Assert.True(hub.purchaseButton!.ActiveSelf);
            Assert.False(hub.startButton!.ActiveSelf);
            Assert.Equal("15,000", rt.Find("purchaseButton")!.Transform.Find("priceLB")!.GameObject.GetComponent<UiLabel>()!.Text);

            Click(rt, "purchaseButton");
            // The purchase dialog gets a frame to come up before its confirm button is looked for.
            rt.RunFrames(1);
            Click(rt, "ClickConfirm");
            // A new database starts with 65,000 coins, so 50,000 are left after the pickup.
            Assert.Equal(65000 - 15000, db._GetCoin());
            Assert.True(db._isPurchaseCar("Pickup_01"));
            Assert.False(hub.purchaseButton.ActiveSelf);
            Assert.True(hub.startButton.ActiveSelf);

            // Back to the free jeep: still bought through the dialog, its button saying it is free, with no price beside it;
            // the dialog names it; cancelling buys nothing.
            Click(rt, "leftButton");
            var buy = rt.Find("purchaseButton")!.GetComponent<GUIPurchaseButton>()!;
            Assert.Equal(["Get it free", ""], new[] { buy.captionLB!.Text, buy.priceLB!.Text });
            Click(rt, "purchaseButton");
            rt.RunFrames(1);
            Assert.Equal("Take “Trail Jeep” for free?", rt.Find("dialogQuestion")!.GetComponent<UiLabel>()!.Text);
            Click(rt, "ClickCancel");
            Assert.False(db._isPurchaseCar("Jeep_03"));

            // One balance is too small for the SUV and the other is a debt. Both rounds start and
            // end on the jeep, with two taps out and two back.
            foreach (int balance in new[] { 100, -5000 })
            {
                db._SetCoin(balance);
                hub.clickNext();
                hub.clickNext(); // the SUV, 22,000
                // Calls the component's handler directly. With too few coins the vehicle stays
                // unowned, the balance unchanged and the buy button in place.
                hub.purchaseButton.GetComponent<GUIPurchaseButton>()!.OnClick();
                Assert.False(db._isPurchaseCar("SUV_02"));
                Assert.Equal(balance, db._GetCoin());
                Assert.True(hub.purchaseButton.ActiveSelf);
                hub.clickBack();
                hub.clickBack();
            }
            Assert.Equal(0, rt.ExceptionCount);
        }
    }

    [Fact]
    public void OwnedVehicles_ShowPlay_AndOwnedNamesWithoutATemplate_AreKept()
    {
        using var dir = new TempDataFolder();
        // Fills the database in a runtime of its own, which is closed before the hub opens the
        // same folder.
        WithDb(dir.Path, (db, _) =>
        {
            db._PurchaseCar("Jeep_03");
            db._PurchaseCar("Ghost_99");
            db._SetCoin(-300);
        });
        var (rt, hub) = StartMain(dir);
        using (rt)
        {
            Assert.True(hub.startButton!.ActiveSelf);
            Assert.False(hub.purchaseButton!.ActiveSelf);
            Assert.Equal("-300", rt.Find("CoinsTxt")!.GetComponent<UiLabel>()!.Text); // a debt shows as it is
            Assert.True(Logged(rt, "Coin balance is below zero: -300"));
            // Ghost_99 matches no vehicle in the showroom, but stays in the owned list in the
            // order of purchase.
            Assert.Equal(["Jeep_03", "Ghost_99"], GameDB.instance!._GetCarList());
            Assert.Equal(0, rt.ExceptionCount);
        }
    }

    // ---- pages ----

    [Theory]
    [InlineData("ClickMode_Challange", "Page_03")]
    [InlineData("ClickMissions", "Page_04")]
    [InlineData("ClickRealMaps", "Page_05")]
    public void Pages_OpenFromTheDestinationMenu_AndBackLeadsToIt(string open, string page)
    {
        using var dir = new TempDataFolder();
        var (rt, hub) = StartMain(dir);
        using (rt)
        {
            // Reads the hub's page field by name, so the test data must spell the field exactly.
            // The same string also forms the name of the back button, as in Page_03_Back.
            GameObject P(string name) => (GameObject)typeof(Hub).GetField(name)!.GetValue(hub)!;
            hub.ClickPlayGame();
            Assert.Equal(0f, Page01Alpha(hub));
            Assert.True(hub.Page_01!.ActiveSelf);
            Assert.True(hub.Page_02!.ActiveSelf);
            rt.RunFrames(20); // the page's fade
            Click(rt, open);
            Assert.False(hub.Page_02.ActiveSelf);
            Assert.True(P(page).ActiveSelf);
            // Going one page deeper must not bring the first page back; its alpha returns to 1
            // when the destination menu itself is left.
            Assert.Equal(0f, Page01Alpha(hub));
            rt.RunFrames(20);
            Click(rt, page + "_Back");
            Assert.True(hub.Page_02.ActiveSelf);
            Assert.False(P(page).ActiveSelf);
            Assert.Equal(0f, Page01Alpha(hub));
            rt.RunFrames(20);
            Click(rt, "Page_02_Back");
            Assert.False(hub.Page_02.ActiveSelf);
            Assert.Equal(1f, Page01Alpha(hub));
            Assert.True(hub.Page_01.ActiveSelf);
        }
    }

    // ---- destinations ----

    [Theory]
    // button, page it sits on, scene, mission mode, achievement hook
    [InlineData("ClickMode_FreeDrive", "Page_02", "FreeDrive_1", false, null)]
    [InlineData("ClickMode_FreeDrive_2", "Page_02", "FreeDrive_2", false, null)]
    [InlineData("ClickLandSpace_01", "Page_04", "LandSpace_01", true, "OpenedMission_Map01")]
    [InlineData("ClickLandSpace_03", "Page_04", "LandSpace_03", true, "OpenedMission_Map03")]
    [InlineData("ClickBonus02", "Page_04", "BonusLevel_02", true, null)]
    [InlineData("ClickRealMaps_01", "Page_05", "Terrain_Real_Racecourse", false, "OpenedForest_Map01")]
    [InlineData("ClickRealMaps_04", "Page_05", "Terrain_Real_Racecourse_4", false, "OpenedForest_Map04")]
    public void Destinations_GoThroughTheSceneLoader_AndTheHubClearsMissionModeOnReturn(string button, string page, string scene, bool mission,
        string? hook)
    {
        using var dir = new TempDataFolder();
        // The stand-in map has a scene loader, as every garage-flow scene does, to carry out the way back.
        var (rt, hub) = StartMain(dir, r => r.Scenes.Register(scene, s => s.Create("Stub").AddComponent<SceneLoader>()));
        using (rt)
        {
            // Moves off the default vehicle, so that finding Pickup_01 after the load shows that
            // the player's choice was carried over.
            Click(rt, "rightButton");
            OpenPage(rt, hub, page);
            // A map without a price skips the purchase and is opened directly.
            if (PaidMaps.PriceOf(scene) is int price)
            {
                // A sold map opens once bought, through the card's unlock button and the purchase dialog.
                int before = GameDB.instance!._GetCoin();
                Click(rt, "ClickBuyNow_" + scene);
                rt.RunFrames(1);
                Click(rt, "ClickConfirm");
                Assert.True(GameDB.instance._isPurchaseScene(scene));
                Assert.Equal(before - price, GameDB.instance._GetCoin());
            }
            Click(rt, button);
            // The click sets the loader's statics at once, so the target can be checked before the
            // load has finished.
            Assert.Equal(scene, SceneLoader.scenename);
            Assert.True(SceneLoader.openlevelname);
            Assert.Equal(mission, GameDB.MissionMode);
            if (hook is not null) Assert.True(Logged(rt, hook));
            // The scene loads over a number of frames; the four extra ones leave room for the
            // request and the new scene's start.
            rt.RunFrames(SceneManager.AsyncLoadFrames + 4);
            Assert.Equal(scene, rt.ActiveScene.Name);
            Assert.Equal("Pickup_01", SceneLoader.active_car);

            SceneLoader.GoMain();
            rt.RunFrames(SceneManager.AsyncLoadFrames + 4);
            Assert.Equal(MainHubScene.Name, rt.ActiveScene.Name);
            Assert.False(GameDB.MissionMode);
            Assert.Equal(0, rt.ExceptionCount);
        }
    }

    [Fact]
    public void ADestinationNotInTheBuild_IsLogged_AndTheHubStaysOnItsPage()
    {
        using var dir = new TempDataFolder();
        var (rt, hub) = StartMain(dir);
        using (rt)
        {
            // The first of these destinations the build does not have yet (they are built as the game grows). Once all
            // are built, the hub's own not-in-the-build answer is given a name no build has, from the same page.
            (string Button, string Page, string Scene)[] candidates =
            [
                ("ClickRealMaps_02", "Page_05", "Terrain_Real_Racecourse_2"),
                ("ClickRealMaps_01", "Page_05", "Terrain_Real_Racecourse"),
                ("ClickMode_FreeDrive", "Page_02", "FreeDrive_1"),
            ];
            var unbuilt = candidates.Where(c => !rt.Scenes.IsRegistered(c.Scene)).ToArray();
            // An empty button name marks the case in which the candidates are all registered and
            // no button leads to a missing scene.
            var (button, page, scene) = unbuilt.Length > 0 ? unbuilt[0] : ("", "Page_05", "Nowhere_Map");
            OpenPage(rt, hub, page);
            if (button.Length > 0) Click(rt, button);
            else Game.Garage.Garage.NotInBuild(rt, hub.toast, scene);
            // A refused destination must leave neither a pending load nor mission mode behind.
            Assert.False(SceneLoader.openlevelname);
            Assert.False(GameDB.MissionMode);
            Assert.True(rt.Find(page)!.ActiveSelf);
            Assert.True(Logged(rt, $"\"{scene}\" is not in this build"));
            rt.RunFrames(5);
            Assert.Equal(MainHubScene.Name, rt.ActiveScene.Name);
            // Page_02 is the destination menu itself. From Page_05 the back button has to lead
            // there, so both cases end with the menu open.
            if (page != "Page_02") Click(rt, page + "_Back"); // still usable
            Assert.True(hub.Page_02!.ActiveSelf);
            Assert.Equal(0, rt.ExceptionCount);
        }
    }

    /// <summary>
    /// Opens a page through the hub's methods and lets its fade finish, so that Click can be used
    /// right after. "Page_02" matches none of the conditions and stays on the destination menu.
    /// </summary>
    static void OpenPage(Runtime rt, Hub hub, string page)
    {
        hub.ClickPlayGame();
        if (page == "Page_03") hub.ClickMode_Challange();
        if (page == "Page_04") hub.ClickMissions();
        if (page == "Page_05") hub.ClickRealMaps();
        rt.RunFrames(20);
    }

    [Fact]
    public void LevelButtons_OpenUpToTheHighestOpenLevel_AndOpenTheirLevelScene()
    {
        using var dir = new TempDataFolder();
        // Stored through a separate runtime before the hub starts, so the tiles are built with
        // level 3 as the highest open one.
        WithDb(dir.Path, (db, _) => db._SetLevel(3));
        var (rt, hub) = StartMain(dir);
        using (rt)
        {
            OpenPage(rt, hub, "Page_03");
            var buttons = rt.FindObjectsOfType<GUILevelButton>();
            // Sorted before comparing, since the order in which the objects are found does not
            // matter here. The check fails on a gap or a duplicate between 1 and 100.
            Assert.Equal(Enumerable.Range(1, 100), buttons.Select(t => t.levelNo).Order());
            Assert.NotNull(rt.Find("GUILevelButton_01"));
            Assert.NotNull(rt.Find("GUILevelButton_100"));
            // Numbers are padded to two digits, so 7 shows as 07, while 100 keeps its three.
            Assert.Equal("07", rt.Find("GUILevelButton_07")!.GetComponent<GUILevelButton>()!.lvNumber!.Text);
            Assert.Equal("100", rt.Find("GUILevelButton_100")!.GetComponent<GUILevelButton>()!.lvNumber!.Text);
            Assert.Equal([1, 2, 3], buttons.Where(t => t.clickEn).Select(t => t.levelNo).Order());
            Assert.True(rt.Find("GUILevelButton_04")!.GetComponent<GUILevelButton>()!.lockObj!.ActiveSelf);
            Assert.False(rt.Find("GUILevelButton_03")!.GetComponent<GUILevelButton>()!.lockObj!.ActiveSelf);
            // The total comes first, then the highest open level.
            Assert.Equal("100/3", rt.Find("GUIChallengeView")!.GetComponent<UiLabel>()!.Text);

            // Click asserts that the button accepts clicks, so the lock is not in the button: the
            // press goes through and the tile must ignore it.
            Click(rt, "GUILevelButton_04"); // locked: nothing
            Assert.False(SceneLoader.openlevel);
            Click(rt, "GUILevelButton_03");
            Assert.True(SceneLoader.openlevel);
            // The tile hands its number to the loader, which turns level 3 into the scene T1_03
            // checked below.
            Assert.Equal(3, SceneLoader._levelNo);
            rt.RunFrames(SceneManager.AsyncLoadFrames + 4);
            Assert.Equal("T1_03", rt.ActiveScene.Name);
            Assert.Equal(0, rt.ExceptionCount);
        }
    }
}
