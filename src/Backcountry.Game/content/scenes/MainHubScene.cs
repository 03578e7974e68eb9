using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Garage;
using Backcountry.Game.Loading;
using Backcountry.Game.Menuflow;
using Backcountry.Game.Missions;
using Backcountry.Game.Online;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Scenes;

/// <summary>
/// "Main", the garage hub: every vehicle template on the lit showroom's turntable (one shown at a time) and the hub's
/// interface over it — Page_01 the showroom (arrows, name and stats, level bonus, price with buy, or play), Page_02
/// the destinations, Page_03 the hundred numbered levels, Page_04 the mission and bonus maps, Page_05 the racecourse
/// maps, and a settings page with the music, sound and language switches. A loading cover hides the first second.
/// </summary>
public static class MainHubScene
{
    public const string Name = SceneLoader.MainScene;

    public const int LevelCount = 100;
    const int TileColumns = 20;

    public static void Build(Scene scene)
    {
        var turntable = ShowroomKit.Build(scene);
        // The orbit camera takes the showroom's camera over: drag to look round, scroll (or pinch) to come closer.
        var orbit = OrbitKit.Camera(scene, turntable.Transform, turntable);
        orbit.GameObject.Name = "garageOrbit";
        // Limits for the showroom's big vehicles: never so close that one fills the screen, never straight down on it.
        orbit.distanceMin = 9.5f;
        orbit.distanceMax = 16f;
        orbit.distance = 12.5f;
        orbit.yMaxLimit = 42f;
        orbit.Transform.Parent!.GameObject.Name = "garageOrbitPivot";

        var hubObject = scene.Create("Garage");
        var garage = hubObject.AddComponent<Garage.Garage>();
        garage.loadingDelay = 0.8f;
        garage.DATABASE_PREF = scene.Runtime.Resources.Load(DatabaseTemplate.ResourcePath);
        hubObject.AddComponent<SceneChange>();

        foreach (var info in VehicleTable.All)
        {
            var holder = ShowroomKit.AddModel(turntable, info, info.Name, active: false);
            // The holder carries the vehicle's identity; the model inside keeps the template's name too, since its paint
            // and tuning are kept under that name ("<name>_Color"), as in every scene that spawns the vehicle.
            var shadow = Shadow(scene, turntable.Transform, info);
            garage.carList.Add(new carObjGroup { car = holder, shadow = shadow, price = info.HubCoins, startY = ShowroomKit.DiscHeight });
        }

        var canvas = UiKit.Canvas(scene).Transform;
        var gui = UiKit.Fill(canvas, "GameGuiParent");
        garage.GameGuiParent = gui;
        var toast = UiKit.Toast(canvas, "Toast");
        garage.toast = toast;

        var settings = SettingsPage(gui.Transform, toast);
        garage.Page_01 = ShowroomPage(gui.Transform, garage, toast, settings, hubObject.GetComponent<SceneChange>()!, scene.Runtime);
        garage.Page_02 = DestinationPage(gui.Transform, garage);
        garage.Page_03 = ChallengePage(gui.Transform, garage, toast);
        garage.Page_04 = MissionPage(gui.Transform, garage);
        garage.Page_05 = RealMapsPage(gui.Transform, garage);
        PurchaseKit.Dialog(canvas);
        PromptKit.Message(canvas);
        PromptKit.RateUs(canvas);
        PromptKit.Exit(canvas, garage.Page_01!.GetComponent<UiPanel>(), new Vector2(40, 140));
        UpdateKit.Build(canvas, new Vector2(-185, 160), UiAnchor.TopRight);
        garage.fakeLoading = LoadingCover(canvas);
        // Escape closes the dialog on top (purchase, update notice, rating popup, settings), else the open page goes back.
        BackKey.Bind(scene.Create(nameof(BackKey)), "ClickCancel", "ClickClose", "CloseSetting", "CloseSettings",
            "Page_02_Back", "Page_03_Back", "Page_04_Back", "Page_05_Back");
        // Everything is built while active (the kit's helpers find the parts they key and wire among active
        // objects only), then switched off: the hub activates its interface when it starts.
        foreach (var page in new[] { garage.Page_02, garage.Page_03, garage.Page_04, garage.Page_05 }) page!.SetActive(false);
        gui.SetActive(false);

        SceneLoaderKit.Build(scene, canvas);
    }

    /// <summary>A soft dark oval under the vehicle's footprint, turning with the turntable.</summary>
    static GameObject Shadow(Scene scene, Transform table, VehicleInfo info)
    {
        var go = scene.Create("Shadow_" + info.Name, table);
        var size = info.Layout.BodySize;
        go.Transform.LocalPosition = new Vector3(0, 0.006f, 0);
        var material = new Material("ShowroomShadow", Color.White) { Texture = ShadowTexture, Unlit = true, Transparent = true };
        go.AddMesh(MeshBuilder.Plane(size.X + 1.1f, size.Z + 1.1f), material).CastShadows = false;
        go.SetActive(false);
        return go;
    }

    /// <summary>A radial falloff from dark in the middle to clear at the edge; made once, never changed.</summary>
    [ImmutableCache] static readonly Texture ShadowTexture = MakeShadowTexture();

    static Texture MakeShadowTexture()
    {
        const int n = 64;
        var tex = new Texture(n, n, "Showroom shadow");
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - r, 0f, 1f);
                tex.SetPixel(x, y, new Color(0, 0, 0, 0.55f * a * a * (3 - 2 * a)));
            }
        }
        tex.MarkChanged();
        return tex;
    }

    // ---- Page_01: the showroom ----

    static GameObject ShowroomPage(Transform gui, Garage.Garage garage, ToastView toast, GameObject settings, SceneChange sceneChange, RuntimeCore runtime)
    {
        var page = UiKit.Fill(gui, "Page_01");
        page.AddComponent<UiPanel>();
        var p = page.Transform;

        TopShade(p);
        UiKit.Title(p, "Title", "", new Vector2(0, 62), 56, UiAnchor.Top).Keyed(GameTexts.Garage);
        var menu = UiKit.SecondaryButton(p, "OpenMenuFlow", "", new Vector2(150, 62), new Vector2(236, 60),
            () => sceneChange.ChangeScene(runtime.Scenes.BuildIndexOf(MenuScenes.MainMenu)), UiAnchor.TopLeft).Keyed(HubTexts.MenuMode);
        AddIcon(menu, "home", 26);
        PurchaseKit.CoinLabel(p, new Vector2(-200, 62), UiAnchor.TopRight, width: 260);
        UiKit.IconButton(p, "Settings", "gear", new Vector2(-40, 62), 60, () => settings.SetActive(true), anchor: UiAnchor.TopRight);

        // The arrows sit above the paint card, which fills the left side from the middle down; lower, the card would
        // take the left arrow's presses.
        garage.leftButton = UiKit.IconButton(p, "leftButton", "arrow_left", new Vector2(84, -150), 104, garage.clickBack, anchor: UiAnchor.Left).GameObject;
        garage.rightButton = UiKit.IconButton(p, "rightButton", "arrow_right", new Vector2(-84, -150), 104, garage.clickNext, anchor: UiAnchor.Right).GameObject;

        // The vehicle card: name, stats and the level bonus.
        var card = UiKit.Panel(p, "VehicleCard", new Vector2(262, -116), new Vector2(484, 176), UiAnchor.BottomLeft).Transform;
        var info = card.GameObject.AddComponent<HubCarInfo>();
        info.nameLabel = UiKit.Label(card, "VehicleName", "", new Vector2(242, 42), new Vector2(436, 50), 40, "display", TextAlign.Left);
        info.nameLabel.ShrinkToFit = true;
        info.nameLabel.Outline = UiKit.Palette.TextShadow;
        info.statsLabel = UiKit.Label(card, "VehicleStats", "", new Vector2(242, 82), new Vector2(436, 30), 20, "regular", TextAlign.Left, UiKit.Palette.TextMuted);
        info.statsLabel.ShrinkToFit = true;
        info.describe = name => VehicleTemplates.Find(name) is { } v ? (v.Title, VehicleSelectionScene.StatArgs(v)) : null;
        var bonusRow = UiKit.Node(card, "LevelBonusRow", new Vector2(242, 132), new Vector2(436, 48));
        UiKit.Sprite(bonusRow, "rounded", Color.FromHex("#0C1118").WithAlpha(0.6f));
        UiKit.Label(bonusRow.Transform, "LevelBonusCaption", "", new Vector2(130, 0), new Vector2(240, 40), 22, "bold", TextAlign.Left,
            UiKit.Palette.TextMuted, UiAnchor.Left).Keyed(HubTexts.LevelBonus);
        var coin = UiKit.Node(bonusRow.Transform, "LevelBonusCoin", new Vector2(-150, 0), new Vector2(32, 32), UiAnchor.Right);
        UiKit.Sprite(coin, "coin", Color.White).PreserveAspect = true;
        garage.levelBonusLB = UiKit.Label(bonusRow.Transform, "levelBonusLB", "", new Vector2(-70, 0), new Vector2(120, 40), 28, "bold", TextAlign.Right,
            UiKit.Palette.Gold, UiAnchor.Right);

        // The paint swatches of the shown vehicle, above its card.
        PaintKit.Swatches(p, new Vector2(233, -330), UiAnchor.BottomLeft);

        // Buy (with the price above it) or play, at the bottom right.
        // The buy button asks the one purchase dialog of the scene; its price shows on the button.
        var buy = PurchaseKit.BuyButton(p, new Vector2(-196, -96), garage, UiAnchor.BottomRight);
        UiRect.Of(buy.GameObject).Size = new Vector2(320, 96);
        buy.GetComponent<UiButton>()?.First();
        garage.purchaseButton = buy.GameObject;
        // Tuning, beside it: 25,000 coins once per vehicle; a vehicle not yet bought blinks the buy button instead.
        PurchaseKit.TuningButton(p, new Vector2(-476, -96), garage.ClickTuning, buy, UiAnchor.BottomRight);

        var start = UiKit.PrimaryButton(p, "startButton", "", new Vector2(-196, -96), new Vector2(320, 96), garage.ClickPlayGame, UiAnchor.BottomRight)
            .Keyed(HubTexts.Play).First();
        AddIcon(start, "play", 40);
        var owned = UiKit.Label(start.Transform, "Owned", "", new Vector2(0, -30), new Vector2(300, 30), 22, "bold", color: UiKit.Palette.Success,
            anchor: UiAnchor.Top).Keyed(HubTexts.Owned);
        owned.Outline = UiKit.Palette.TextShadow;
        garage.startButton = start.GameObject;

        // The video offer banner: its place in the showroom, off until the offer component switches it on.
        var banner = UiKit.Node(p, "videoAdBanner", new Vector2(0, 128), new Vector2(360, 56), UiAnchor.Top);
        banner.SetActive(false);
        garage.videoAdBanner = banner;
        return page;
    }

    // ---- Page_02: destinations ----

    static GameObject DestinationPage(Transform gui, Garage.Garage garage)
    {
        var (page, p) = Page(gui, "Page_02", HubTexts.WhereTo, garage.Back_Page_02);
        var cards = new (string Name, string Icon, string Title, string Hint, Action Click, bool Primary)[]
        {
            ("ClickMode_Challange", "star", HubTexts.Challenge, HubTexts.ChallengeHint, garage.ClickMode_Challange, true),
            ("ClickMissions", "cart", HubTexts.Missions, HubTexts.MissionsHint, garage.ClickMissions, true),
            ("ClickRealMaps", "steering_wheel", HubTexts.RealMaps, HubTexts.RealMapsHint, garage.ClickRealMaps, true),
            ("ClickMode_FreeDrive", "arrow_up", HubTexts.FreeDrive1, HubTexts.FreeDriveHint, garage.ClickMode_FreeDrive, false),
            ("ClickMode_FreeDrive_2", "arrow_up", HubTexts.FreeDrive2, HubTexts.FreeDriveHint, garage.ClickMode_FreeDrive_2, false),
        };
        Grid(p, cards.Length, 3, new Vector2(360, 168), new Vector2(24, 24), new Vector2(0, 10), (i, at) =>
        {
            var c = cards[i];
            var card = DestinationCard(p, c.Name, c.Icon, c.Title, c.Hint, at, new Vector2(360, 168), c.Click, c.Primary).button;
            if (c.Name == "ClickMode_FreeDrive_2") PaidLock(card, Garage.Garage.FreeDrive2, c.Title);
        });
        // The test ground is a developer's scene: it has no card here ("--scene TestTrack" opens it).
        return page;
    }

    // ---- Page_03: the numbered levels ----

    static GameObject ChallengePage(Transform gui, Garage.Garage garage, ToastView toast)
    {
        var (page, p) = Page(gui, "Page_03", HubTexts.Challenge, garage.Back_Page_03);
        // "Progress" and the highest open level out of the hundred (100/7).
        // The caption ends and the value starts 16 px apart, either side of x = 652.
        UiKit.Label(p, "ChallengeCaption", "", new Vector2(-138, 120), new Vector2(300, 34), 24, align: TextAlign.Right, color: UiKit.Palette.TextMuted,
            anchor: UiAnchor.Top).Keyed(NumberedLevelTexts.Progress);
        var progress = UiKit.Label(p, "GUIChallengeView", "", new Vector2(90, 120), new Vector2(140, 34), 26, "bold", TextAlign.Left,
            UiKit.Palette.Gold, UiAnchor.Top);
        progress.GameObject.AddComponent<GUIChallengeView>();
        var tile = new Vector2(52, 66);
        Grid(p, LevelCount, TileColumns, tile, new Vector2(6, 10), new Vector2(0, 40), (i, at) => LevelTile(p, i + 1, at, tile));
        return page;
    }

    static void LevelTile(Transform parent, int levelNo, Vector2 at, Vector2 size)
    {
        var go = UiKit.Node(parent, "GUILevelButton_" + levelNo.ToString("00", CultureInfo.InvariantCulture), at, size, UiAnchor.Center);
        var face = UiKit.Sprite(UiKit.Fill(go.Transform, go.Name + "Face"), "rounded", UiKit.Palette.Secondary);
        var tileComponent = go.AddComponent<GUILevelButton>();
        tileComponent.levelNo = levelNo;
        tileComponent.face = face;
        tileComponent.openColor = UiKit.Palette.PrimaryDark;
        tileComponent.lockedColor = UiKit.Palette.Secondary.WithAlpha(0.85f);
        tileComponent.lvNumber = UiKit.Label(go.Transform, go.Name + "Number", "", new Vector2(0, -10), new Vector2(size.X, 30), 24, "bold", anchor: UiAnchor.Center);
        var play = UiKit.Node(go.Transform, "playObj", new Vector2(0, 16), new Vector2(20, 20), UiAnchor.Center);
        UiKit.Sprite(play, "play", Color.White).PreserveAspect = true;
        tileComponent.playObj = play;
        var locked = UiKit.Node(go.Transform, "lockObj", new Vector2(0, 16), new Vector2(20, 20), UiAnchor.Center);
        UiKit.Sprite(locked, "lock", UiKit.Palette.TextMuted).PreserveAspect = true;
        tileComponent.lockObj = locked;
        var button = go.AddComponent<UiButton>();
        button.TargetGraphic = face;
        button.OnClick.Add(tileComponent.OnClick);
    }

    // ---- Page_04: mission and bonus maps ----

    static GameObject MissionPage(Transform gui, Garage.Garage garage)
    {
        var (page, p) = Page(gui, "Page_04", HubTexts.Missions, garage.Back_Page_04);
        var size = new Vector2(340, 120);
        UiKit.Label(p, "MissionMapsHeading", "", new Vector2(0, -150), new Vector2(600, 36), 26, "bold", anchor: UiAnchor.Center).Keyed(HubTexts.MissionMaps);
        var missions = new (string Name, string Title, string Hint, Action Click)[]
        {
            ("ClickLandSpace_01", HubTexts.LandSpace1, HubTexts.LandSpace1Hint, garage.ClickLandSpace_01),
            ("ClickLandSpace_02", HubTexts.LandSpace2, HubTexts.LandSpace2Hint, garage.ClickLandSpace_02),
            ("ClickLandSpace_03", HubTexts.LandSpace3, HubTexts.LandSpace3Hint, garage.ClickLandSpace_03),
        };
        Grid(p, 3, 3, size, new Vector2(24, 0), new Vector2(0, -62), (i, at) =>
            PaidLock(DestinationCard(p, missions[i].Name, "cart", missions[i].Title, missions[i].Hint, at, size, missions[i].Click, true).button,
                Garage.Garage.MissionScenes[i], missions[i].Title));
        UiKit.Label(p, "BonusMapsHeading", "", new Vector2(0, 40), new Vector2(600, 36), 26, "bold", anchor: UiAnchor.Center).Keyed(HubTexts.BonusMaps);
        var bonus = new (string Title, Action Click)[]
        {
            (HubTexts.Bonus1, garage.ClickBonus01), (HubTexts.Bonus2, garage.ClickBonus02), (HubTexts.Bonus3, garage.ClickBonus03),
        };
        Grid(p, 3, 3, size, new Vector2(24, 0), new Vector2(0, 128), (i, at) =>
            DestinationCard(p, "ClickBonus0" + (i + 1).ToString(CultureInfo.InvariantCulture), "star", bonus[i].Title, HubTexts.BonusHint, at, size,
                bonus[i].Click, false));
        return page;
    }

    // ---- Page_05: racecourse maps ----

    static GameObject RealMapsPage(Transform gui, Garage.Garage garage)
    {
        var (page, p) = Page(gui, "Page_05", HubTexts.RealMaps, garage.Back_Page_05);
        var maps = new (string Name, string Title, string Hint, Action Click)[]
        {
            ("ClickRealMaps_01", HubTexts.Forest1, HubTexts.Forest1Hint, garage.ClickRealMaps_01),
            ("ClickRealMaps_02", HubTexts.Forest2, HubTexts.Forest2Hint, garage.ClickRealMaps_02),
            ("ClickRealMaps_03", HubTexts.Forest3, HubTexts.Forest3Hint, garage.ClickRealMaps_03),
            ("ClickRealMaps_04", HubTexts.Forest4, HubTexts.Forest4Hint, garage.ClickRealMaps_04),
        };
        var size = new Vector2(420, 150);
        Grid(p, maps.Length, 2, size, new Vector2(28, 28), new Vector2(0, 20), (i, at) =>
            PaidLock(DestinationCard(p, maps[i].Name, "steering_wheel", maps[i].Title, maps[i].Hint, at, size, maps[i].Click, i == 0).button,
                Garage.Garage.RaceScenes[i], maps[i].Title));
        return page;
    }

    /// <summary>
    /// A sold map's lock over its card: the card opens the map once bought; until then a dark veil, a lock and an
    /// unlock button with the price ("ClickBuyNow_" + the scene), through the scene's purchase dialog.
    /// </summary>
    static void PaidLock(UiButton card, string sceneName, string titleKey)
    {
        if (PaidMaps.PriceOf(sceneName) is not int price) return;
        var size = UiRect.Of(card.GameObject).Size;
        var locked = UiKit.Fill(card.Transform, "lockGroup");
        UiKit.Sprite(UiKit.Fill(locked.Transform, "lockShade"), "rounded", new Color(0, 0, 0, 0.55f));
        UiKit.Sprite(UiKit.Node(locked.Transform, "lockIcon", new Vector2(22, 22), new Vector2(26, 26), UiAnchor.TopLeft), "lock", UiKit.Palette.Text);
        var control = card.GameObject.AddComponent<PaidModeControl>();
        // The price lies over the card's second line, under its name, from the text's left edge (the hint's box starts
        // 102 px in: the button covers all of it, no first letter left peeking out) to the card's right.
        float width = MathF.Max(180, size.X - 104);
        var buy = UiKit.PrimaryButton(locked.Transform, "ClickBuyNow_" + sceneName, "", new Vector2(100 + width / 2, 26), new Vector2(width, 48),
            control.ClickBuyNow, UiAnchor.Left);
        buy.GetComponentInChildren<UiLabel>()!.Text = "";
        UiKit.Sprite(UiKit.Node(buy.Transform, "buyNowCoin", new Vector2(26, 0), new Vector2(28, 28), UiAnchor.Left), "coin", Color.White);
        var priceLB = UiKit.Label(buy.Transform, "priceLB", "", new Vector2(14, 0), new Vector2(130, 40), 24, "bold", anchor: UiAnchor.Center);
        priceLB.Outline = UiKit.Palette.TextShadow;
        control.buttonCollider = card.HitArea;
        control.lockGroup = locked;
        control.scene_name = sceneName;
        control.price = price;
        control.priceLB = priceLB;
        control.titleKey = titleKey;
    }

    // ---- settings ----

    /// <summary>The hub's settings page over the showroom; the full settings panel takes its place later (slot "GUISetting").</summary>
    static GameObject SettingsPage(Transform gui, ToastView toast)
    {
        var go = UiKit.Fill(gui, "SettingsPage");
        UiRect.Of(go).Depth = 200;
        UiKit.Sprite(go, "white", UiKit.Palette.Shade);
        go.AddComponent<UiHitArea>();
        var fade = go.AddComponent<TweenAlpha>();
        fade.Duration = 0.18f;
        go.AddComponent<UiPanel>();
        var card = UiKit.Card(go.Transform, "SettingsCard", "", new Vector2(0, 0), new Vector2(760, 310)).Transform;
        UiRect.Of(card.GameObject).AnchorMin = UiRect.Of(card.GameObject).AnchorMax = new Vector2(0.5f, 0.5f);
        card.GameObject.GetComponentInChildren<UiLabel>()?.Keyed(HubTexts.Settings);
        var settings = card.GameObject.AddComponent<HubSettings>();
        settings.musicLabel = UiKit.SecondaryButton(card, "ToggleMusic", "", new Vector2(-235, 10), new Vector2(220, 72), settings.ToggleMusic, UiAnchor.Center)
            .GetComponentInChildren<UiLabel>();
        settings.soundLabel = UiKit.SecondaryButton(card, "ToggleSound", "", new Vector2(0, 10), new Vector2(220, 72), settings.ToggleSound, UiAnchor.Center)
            .GetComponentInChildren<UiLabel>();
        UiKit.SecondaryButton(card, "ToggleLanguage", "", new Vector2(235, 10), new Vector2(220, 72), settings.ToggleLanguage, UiAnchor.Center)
            .Keyed(GameTexts.LanguageName);
        UiKit.IconButton(card, "CloseSettings", "close", new Vector2(-8, 8), 56, () => go.SetActive(false), anchor: UiAnchor.TopRight);
        // A picture of the showroom: the page closes first, so the saved frame shows the vehicle, not this card.
        var shooter = gui.GameObject.AddComponent<VartomiScreenShoot>();
        UiKit.IconButton(card, "TakeScreenshot", "camera", new Vector2(-76, 8), 56, () =>
        {
            go.SetActive(false);
            TakeScreenshot(shooter, toast);
        }, anchor: UiAnchor.TopRight);
        // The frame rate, for players who tune the graphics below.
        UiKit.Label(card, "FpsCaption", "", new Vector2(-206, 22), new Vector2(50, 28), 18, "bold", TextAlign.Right, UiKit.Palette.TextMuted,
            UiAnchor.TopRight).Keyed(HubTexts.FpsCaption);
        PromptKit.Fps(card, new Vector2(-146, 22), UiAnchor.TopRight);
        // The full settings panel: controls, audio, graphics.
        var full = SettingsKit.Panel(gui, ControlsKit.Page(gui));
        // Rating the game once pays 10,000 coins; afterwards the button only opens the store page.
        PromptKit.RateForCoins(card, new Vector2(200, 100), UiAnchor.Center);
        UiKit.SecondaryButton(card, "OpenSetting", "", new Vector2(-170, 100), new Vector2(320, 60), () =>
        {
            go.SetActive(false);
            full.OpenSetting();
        }, UiAnchor.Center).Keyed(HubTexts.MoreSettings);
        go.SetActive(false);
        return go;
    }

    /// <summary>Asks for a picture of the next frame and says where it goes.</summary>
    static void TakeScreenshot(VartomiScreenShoot shooter, ToastView toast)
    {
        if (shooter.Runtime.App.PersistentDataPath.Length == 0) return;
        // The shooter takes it on its next update, as "screen_" and its count.
        string name = "screen_" + shooter.count.ToString(CultureInfo.InvariantCulture);
        shooter.oneShoot = true;
        var words = shooter.Runtime.Ui.Localization.Get(HubTexts.ScreenshotSaved);
        // Said a moment later, once the picture is taken, so the notice is not in it.
        string shown = words + " " + Path.Combine(shooter.filePath, name + ".png");
        shooter.Invoke(() => toast.Show(shown), 0.2f);
    }

    // ---- pieces ----

    /// <summary>A page over the showroom: a dark veil, its title, a back button; fades in when opened.</summary>
    static (GameObject Page, Transform Content) Page(Transform gui, string name, string titleKey, Action back)
    {
        var page = UiKit.Fill(gui, name);
        page.AddComponent<UiPanel>();
        var fade = page.AddComponent<TweenAlpha>();
        fade.Duration = 0.2f;
        var veil = UiKit.Fill(page.Transform, name + "Veil");
        UiRect.Of(veil).Depth = -20;
        UiKit.Sprite(veil, "white", UiKit.Palette.Backdrop.WithAlpha(0.72f));
        UiKit.Sprite(UiKit.Fill(veil.Transform, name + "VeilGlow"), "gradient", UiKit.Palette.BackdropTop.WithAlpha(0.6f));
        veil.AddComponent<UiHitArea>();
        UiKit.Title(page.Transform, name + "Title", "", new Vector2(0, 62), 56, UiAnchor.Top).Keyed(titleKey);
        MenuKit.Back(page.Transform, name + "_Back", back);
        return (page, page.Transform);
    }

    /// <summary>Lays <paramref name="count"/> cells in rows of <paramref name="columns"/>, centred on <paramref name="centre"/>.</summary>
    static void Grid(Transform parent, int count, int columns, Vector2 cell, Vector2 gap, Vector2 centre, Action<int, Vector2> place)
    {
        int rows = (count + columns - 1) / columns;
        for (int i = 0; i < count; i++)
        {
            int row = i / columns, col = i % columns;
            int inRow = Math.Min(columns, count - row * columns);
            float x = (col - (inRow - 1) * 0.5f) * (cell.X + gap.X);
            float y = (row - (rows - 1) * 0.5f) * (cell.Y + gap.Y);
            place(i, centre + new Vector2(x, y));
        }
    }

    /// <summary>A big destination button: an icon disc, a title and a hint.</summary>
    static (UiButton button, UiLabel title) DestinationCard(Transform parent, string name, string icon, string titleKey, string hintKey, Vector2 at, Vector2 size,
        Action click, bool primary)
    {
        var button = (primary ? UiKit.PrimaryButton(parent, name, "", at, size, click, UiAnchor.Center)
            : UiKit.SecondaryButton(parent, name, "", at, size, click, UiAnchor.Center));
        var caption = button.GetComponentInChildren<UiLabel>()!;
        caption.GameObject.SetActive(false);
        var disc = UiKit.Node(button.Transform, name + "IconDisc", new Vector2(52, 0), new Vector2(68, 68), UiAnchor.Left);
        UiKit.Sprite(disc, "circle", new Color(0, 0, 0, 0.22f));
        UiKit.Sprite(UiKit.Fill(disc.Transform, name + "Icon", 16), icon, Color.White).PreserveAspect = true;
        // The title runs from beside the icon to the card's edge; a long name shrinks a little rather than overflow.
        var title = UiKit.Label(button.Transform, name + "Title", "", new Vector2(size.X * 0.5f + 47, -22), new Vector2(size.X - 110, 40), 28, "bold",
            TextAlign.Left, anchor: UiAnchor.Left);
        title.ShrinkToFit = true;
        title.Outline = UiKit.Palette.TextShadow;
        if (titleKey.Length > 0) title.Key = titleKey;
        // A long hint takes a second line rather than shrinking out of reading size.
        var hint = UiKit.Label(button.Transform, name + "Hint", "", new Vector2(size.X * 0.5f + 47, 24), new Vector2(size.X - 110, 46), 18, "regular",
            TextAlign.Left, new Color(1, 1, 1, 0.85f), UiAnchor.Left).Keyed(hintKey);
        hint.Wrap = true;
        return (button, title);
    }

    /// <summary>The cover the hub shows while it settles: the backdrop, the game's title and a line of text.</summary>
    static GameObject LoadingCover(Transform canvas)
    {
        var go = UiKit.Fill(canvas, "fakeLoading");
        UiRect.Of(go).Depth = 450;
        UiKit.Background(go.Transform, "fakeLoadingBackground");
        go.AddComponent<UiHitArea>();
        UiKit.Title(go.Transform, "fakeLoadingTitle", "", new Vector2(0, -30), 72, UiAnchor.Center).Keyed(GameTexts.Garage);
        UiKit.Label(go.Transform, "fakeLoadingText", "", new Vector2(0, 50), new Vector2(600, 40), 26, color: UiKit.Palette.TextMuted, anchor: UiAnchor.Center)
            .Keyed(HubTexts.Preparing);
        go.SetActive(false);
        return go;
    }

    static void TopShade(Transform parent)
    {
        var shade = UiKit.Node(parent, "TopShade", new Vector2(0, 70), new Vector2(1280, 140), UiAnchor.Top);
        UiRect.Of(shade).AnchorMin = new Vector2(0, 0);
        UiRect.Of(shade).AnchorMax = new Vector2(1, 0);
        UiRect.Of(shade).Size = new Vector2(0, 140);
        UiRect.Of(shade).Depth = -10;
        UiKit.Sprite(shade, "gradient", new Color(0, 0, 0, 0.45f));
    }

    /// <summary>An icon at the left of a button's caption, the caption moved over to make room.</summary>
    static void AddIcon(UiButton button, string sprite, float size)
    {
        var icon = UiKit.Node(button.Transform, button.GameObject.Name + "Icon", new Vector2(size * 0.5f + 22, 0), new Vector2(size, size), UiAnchor.Left);
        UiKit.Sprite(icon, sprite, Color.White).PreserveAspect = true;
        var caption = button.GetComponentInChildren<UiLabel>();
        if (caption is not null) caption.Padding = new Vector4(size + 16, 0, 0, 0);
    }
}
