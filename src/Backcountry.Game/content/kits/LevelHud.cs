using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The level scene's heads-up display and panels, wired to its level controller: along the top the pause button, the
/// level number, the countdown (or the fuel bar of free mode) and the cash; down the right the reset and camera
/// buttons and the brake; the derby's health bars on the left. The complete, failed, pause and fuel panels sit over
/// everything on a canvas of their own, with the cash ladder, the loading panel and the intro's skip button.
/// </summary>
public static class LevelHud
{
    /// <summary>Where the camera button stands (top right, under the reset button); its cycling is added there.</summary>

    static readonly Color Pill = Color.FromHex("#0C1118").WithAlpha(0.72f);

    /// <summary>Builds everything and sets the controller's fields; returns the derby's bar group (for opponents' bars).</summary>
    public static Transform Build(Scene scene, GamePlay gp, Transform driveControls, CargoLoad? cargo = null)
    {
        var hud = UiKit.Canvas(scene, "HUD", sortOrder: 6).Transform;
        // The driving keys belong to the vehicle while driving: the heads-up buttons never take the focus.
        UiNavigation.SkipBranch(hud.GameObject);
        TopBar(hud, gp);
        if (cargo is not null) Cargo(hud, cargo);
        RightColumn(hud, gp, driveControls);
        var derby = DerbyBars(hud);

        var panels = UiKit.Canvas(scene, "Panels", sortOrder: 20).Transform;
        var ladder = Ladder(panels);
        gp.LvlCmplt = CompletePanel(panels, gp, ladder);
        gp.LvlFailed = FailedPanel(panels, gp);
        gp.PauseDialogue = PausePanel(panels, gp, ladder);
        gp.FuelNotice = FuelPanel(panels, gp);
        gp.Loading = MenuKit.Loading(panels);
        gp.Skip_Canvas = SkipCanvas(scene);
        return derby;
    }

    static void TopBar(Transform hud, GamePlay gp)
    {
        UiKit.IconButton(hud, "onClickPause", "pause", new Vector2(52, 48), 64, gp.onClickPause);

        var level = Group(hud, "LevelNum", new Vector2(170, 48), new Vector2(140, 56), UiAnchor.TopLeft);
        UiKit.Label(level.Transform, "LevelNumCaption", "", new Vector2(40, 0), new Vector2(70, 24), 16, "bold", TextAlign.Center,
            UiKit.Palette.TextMuted, UiAnchor.Left).Keyed(LevelTexts.LevelCaption);
        gp.lvltxt = UiKit.Label(level.Transform, "lvltxt", "", new Vector2(-34, 0), new Vector2(60, 48), 36, "display", TextAlign.Center,
            anchor: UiAnchor.Right);
        level.SetActive(false);
        gp.LevelNum = level;

        var timer = Group(hud, "Timer", new Vector2(0, 48), new Vector2(200, 64), UiAnchor.Top);
        UiKit.Sprite(UiKit.Node(timer.Transform, "TimerIcon", new Vector2(32, 0), new Vector2(30, 30), UiAnchor.Left), "ring", UiKit.Palette.Gold)
            .PreserveAspect = true;
        gp.timeText = UiKit.Label(timer.Transform, "timeText", "", new Vector2(18, 0), new Vector2(140, 56), 42, "display", anchor: UiAnchor.Center);
        gp.timeText.Outline = UiKit.Palette.TextShadow;
        timer.SetActive(false);
        gp.Timer = timer;

        var fuel = Group(hud, "FuelBar", new Vector2(0, 48), new Vector2(320, 52), UiAnchor.Top);
        UiKit.Label(fuel.Transform, "FuelCaption", "", new Vector2(48, 0), new Vector2(80, 26), 17, "bold", TextAlign.Center, UiKit.Palette.Gold,
            UiAnchor.Left).Keyed(LevelTexts.Fuel);
        var sliderGo = UiKit.Node(fuel.Transform, "Fuelbar", new Vector2(-108, 0), new Vector2(196, 18), UiAnchor.Right);
        var slider = sliderGo.AddComponent<UiSlider>();
        slider.Interactable = false;
        slider.ThumbScale = 0;
        slider.FillColor = UiKit.Palette.Success;
        slider.TrackColor = new Color(1, 1, 1, 0.15f);
        slider.Value = 1;
        fuel.SetActive(false);
        gp.FuelBar = fuel;

        gp.Coins = UiKit.MoneyLabel(hud, "Coins", "", new Vector2(-140, 48), UiAnchor.TopRight, width: 220);
    }

    static void RightColumn(Transform hud, GamePlay gp, Transform driveControls)
    {
        UiKit.IconButton(hud, "Respawn", "retry", new Vector2(-52, 124), 64, gp.Respawn, anchor: UiAnchor.TopRight);

        // The brake: held, it drags the vehicle down; above the pedals, in reach of the right thumb. It is one of the
        // driving controls, so it goes away with them while an intro flies.
        var brake = UiKit.Node(driveControls, "BrakeButton", new Vector2(-110, -282), new Vector2(150, 60), UiAnchor.BottomRight);
        var lip = UiKit.Fill(brake.Transform, "BrakeLip");
        UiRect.Of(lip).Position = new Vector2(0, 4);
        UiKit.Sprite(lip, "rounded", Color.FromHex("#7A1F22"));
        var face = UiKit.Sprite(UiKit.Fill(brake.Transform, "BrakeFace"), "rounded", UiKit.Palette.Danger.WithAlpha(0.92f));
        var caption = UiKit.Label(brake.Transform, "BrakeText", "", Vector2.Zero, new Vector2(130, 40), 24, "bold", anchor: UiAnchor.Center).Keyed(LevelTexts.Brake);
        caption.Outline = UiKit.Palette.TextShadow;
        var hold = brake.AddComponent<HoldButton>();
        hold.TargetGraphic = face;
        hold.Pressed = gp.ApplyBrake;
        hold.Released = gp.ReleaseBrake;
    }

    /// <summary>The derby's health bars (the player's, then one per opponent), shown in the derby only.</summary>
    /// <summary>
    /// The transport mode's crate counter, where other modes show their countdown, and under it the "slow down" warning
    /// (hidden until a strap of <paramref name="load"/> is close to giving).
    /// </summary>
    public static CargoHud Cargo(Transform hud, CargoLoad load)
    {
        var counter = Group(hud, "CrateCounter", new Vector2(0, 48), new Vector2(220, 56), UiAnchor.Top);
        UiKit.Sprite(UiKit.Node(counter.Transform, "CrateIcon", new Vector2(30, 0), new Vector2(28, 28), UiAnchor.Left), "rounded_small",
            Color.FromHex("#C9A66B"));
        var label = UiKit.Label(counter.Transform, "CrateCount", "", new Vector2(16, 0), new Vector2(160, 48), 30, "display", anchor: UiAnchor.Center);
        label.Outline = UiKit.Palette.TextShadow;
        label.ShrinkToFit = true;

        var warning = UiKit.Node(hud, "SlowDown", new Vector2(0, 116), new Vector2(460, 52), UiAnchor.Top);
        UiKit.Sprite(warning, "rounded", Color.FromHex("#C0392B").WithAlpha(0.88f));
        var text = UiKit.Label(warning.Transform, "SlowDownText", "", Vector2.Zero, new Vector2(440, 44), 26, "bold", anchor: UiAnchor.Center)
            .Keyed(LevelTexts.SlowDown);
        text.ShrinkToFit = true;
        warning.SetActive(false);

        var hudPart = counter.AddComponent<CargoHud>();
        hudPart.Load = load;
        hudPart.Counter = label;
        hudPart.Warning = warning;
        return hudPart;
    }

    static Transform DerbyBars(Transform hud)
    {
        var group = UiKit.Node(hud, "DerbyHud", new Vector2(140, 96), new Vector2(240, 32), UiAnchor.TopLeft);
        group.SetActive(false);
        return group.Transform;
    }

    /// <summary>A health bar under the derby group: a caption over a bar whose fill the health component sets.</summary>
    public static UiSprite HealthBar(Transform group, string name, string captionKey, int row, Color fill)
    {
        var go = UiKit.Node(group, name, new Vector2(0, 16 + row * 36), new Vector2(240, 32), UiAnchor.Top);
        UiKit.Sprite(go, "rounded", Pill);
        UiKit.Label(go.Transform, name + "Caption", "", new Vector2(44, 0), new Vector2(76, 22), 15, "bold", TextAlign.Left,
            UiKit.Palette.TextMuted, UiAnchor.Left).Keyed(captionKey);
        var track = UiKit.Node(go.Transform, name + "Track", new Vector2(-80, 0), new Vector2(140, 12), UiAnchor.Right);
        UiKit.Sprite(track, "rounded_small", new Color(1, 1, 1, 0.15f));
        var bar = UiKit.Sprite(UiKit.Fill(track.Transform, name + "Fill"), "rounded_small", fill);
        bar.FillMethod = UiFillMethod.Horizontal;
        bar.FillAmount = 1;
        return bar;
    }

    static GameObject Group(Transform parent, string name, Vector2 center, Vector2 size, UiAnchor anchor)
    {
        var go = UiKit.Node(parent, name, center, size, anchor);
        UiKit.Sprite(go, "rounded", Pill);
        return go;
    }

    // ---- panels ----

    static GameObject Shade(Transform parent, string name, int depth)
    {
        var go = UiKit.Fill(parent, name);
        UiRect.Of(go).Depth = depth;
        UiKit.Sprite(go, "white", UiKit.Palette.Shade);
        go.AddComponent<UiHitArea>();
        return go;
    }

    static UiButton WithIcon(UiButton button, string icon, Color? tint = null)
    {
        var node = UiKit.Node(button.Transform, button.Name + "Icon", new Vector2(30, 0), new Vector2(28, 28), UiAnchor.Left);
        UiKit.Sprite(node, icon, tint ?? Color.White).PreserveAspect = true;
        var caption = button.GetComponentInChildren<UiLabel>();
        if (caption is not null) caption.Padding = new Vector4(40, 0, 0, 0);
        return button;
    }

    static GameObject CompletePanel(Transform canvas, GamePlay gp, GameObject ladder)
    {
        var go = Shade(canvas, "LvlCmplt", 300);
        var card = UiKit.Panel(go.Transform, "LvlCmpltCard", new Vector2(0, 10), new Vector2(640, 440), UiAnchor.Center).Transform;
        UiKit.Title(card, "LvlCmpltTitle", "", new Vector2(0, 58), 52, UiAnchor.Top).Keyed(LevelTexts.LevelComplete);

        var bonus = UiKit.Node(card, "BonusRow", new Vector2(0, -6), new Vector2(360, 72), UiAnchor.Center);
        UiKit.Sprite(bonus, "rounded", Pill);
        UiKit.Label(bonus.Transform, "BonusCaption", "", new Vector2(60, 0), new Vector2(100, 30), 20, "bold", TextAlign.Left,
            UiKit.Palette.TextMuted, UiAnchor.Left).Keyed(LevelTexts.Bonus);
        UiKit.Sprite(UiKit.Node(bonus.Transform, "BonusCoin", new Vector2(-140, 0), new Vector2(44, 44), UiAnchor.Right), "coin", Color.White);
        gp.BonusText = UiKit.Label(bonus.Transform, "BonusText", "", new Vector2(-66, 0), new Vector2(120, 60), 44, "display", TextAlign.Right,
            UiKit.Palette.Gold, UiAnchor.Right);
        gp.BonusText.ShrinkToFit = true;

        // The coins of the double reward: they rise from the bonus towards the cash at the top right.
        var coins = new GameObject[5];
        for (int i = 0; i < coins.Length; i++)
        {
            var coin = UiKit.Node(go.Transform, i == 0 ? "Coin" : "Coin" + i, new Vector2(-40 + 22 * i, 4), new Vector2(56, 56), UiAnchor.Center);
            UiRect.Of(coin).Depth = 20;
            UiKit.Sprite(coin, "coin", Color.White);
            var fly = coin.AddComponent<CoinFly>();
            fly.Delay = 0.25f * i;
            fly.To = new Vector2(500, -312);
            coin.SetActive(false);
            coins[i] = coin;
        }
        (gp.Coin, gp.Coin1, gp.Coin2, gp.Coin3, gp.Coin4) = (coins[0], coins[1], coins[2], coins[3], coins[4]);

        var next = UiKit.PrimaryButton(card, "NxtBtn", "", new Vector2(-118, 88), new Vector2(300, 72), gp.Next, UiAnchor.Center).Keyed(LevelTexts.Next).First();
        WithIcon(next, "arrow_right");
        gp.NxtBtn = next.GameObject;
        var twice = UiKit.SecondaryButton(card, "DoubleRewardBtn", "", new Vector2(168, 88), new Vector2(240, 72), gp.doubleReward, UiAnchor.Center)
            .Keyed(LevelTexts.DoubleReward);
        WithIcon(twice, "play", UiKit.Palette.Gold);
        gp.DoubleRewardBtn = twice.GameObject;
        WithIcon(UiKit.SecondaryButton(card, "Restart", "", new Vector2(-118, 172), new Vector2(300, 60), gp.Restart, UiAnchor.Center).Keyed("RESTART"), "retry");
        WithIcon(UiKit.SecondaryButton(card, "Menu", "", new Vector2(168, 172), new Vector2(240, 60), gp.Menu, UiAnchor.Center).Keyed("MENU"), "home");
        OpenLadder(go.Transform, ladder, new Vector2(0, 272));
        // The replay row in the card, between the title and the bonus: the timer stands over the card, the free-cash
        // ladder under it and the banner at the foot of the screen.
        ReplayKit.ResultButtons(go, gp.Restart, (card, new Vector2(0, -80)));
        go.SetActive(false); // built shown, so that the captions of its buttons are found and keyed
        return go;
    }

    static GameObject FailedPanel(Transform canvas, GamePlay gp)
    {
        var go = Shade(canvas, "LvlFailed", 310);
        var card = UiKit.Panel(go.Transform, "LvlFailedCard", Vector2.Zero, new Vector2(560, 340), UiAnchor.Center).Transform;
        var title = UiKit.Title(card, "LvlFailedTitle", "", new Vector2(0, 58), 52, UiAnchor.Top).Keyed(LevelTexts.LevelFailed);
        title.Color = Color.FromHex("#FF8A80");
        UiKit.Label(card, "LvlFailedHint", "", new Vector2(0, -24), new Vector2(480, 36), 24, color: UiKit.Palette.TextMuted, anchor: UiAnchor.Center)
            .Keyed(LevelTexts.LevelFailedHint);
        WithIcon(UiKit.PrimaryButton(card, "Restart", "", new Vector2(-128, 76), new Vector2(232, 72), gp.Restart, UiAnchor.Center).Keyed("RESTART").First(), "retry");
        WithIcon(UiKit.SecondaryButton(card, "Menu", "", new Vector2(128, 76), new Vector2(232, 72), gp.Menu, UiAnchor.Center).Keyed("MENU"), "home");
        // Just under the card: the banner holds the foot of the screen.
        ReplayKit.ResultButtons(go, gp.Restart, (go.Transform, new Vector2(0, 206)));
        go.SetActive(false); // built shown, so that the captions of its buttons are found and keyed
        return go;
    }

    static GameObject PausePanel(Transform canvas, GamePlay gp, GameObject ladder)
    {
        var go = Shade(canvas, "PauseDialogue", 320);
        var card = UiKit.Panel(go.Transform, "PauseDialogueCard", new Vector2(0, 10), new Vector2(600, 480), UiAnchor.Center).Transform;
        UiKit.Title(card, "PauseTitle", "", new Vector2(0, 56), 52, UiAnchor.Top).Key = "PAUSED";
        WithIcon(UiKit.PrimaryButton(card, "Resume", "", new Vector2(0, -96), new Vector2(340, 72), gp.Resume, UiAnchor.Center).Keyed("RESUME").First(), "play");

        UiKit.Label(card, "SteeringCaption", "", new Vector2(0, -26), new Vector2(500, 28), 20, "bold", color: UiKit.Palette.TextMuted,
            anchor: UiAnchor.Center).Keyed(LevelTexts.Steering);
        (string name, string icon, string key, Action op)[] steering =
        [
            ("arrow_controller", "arrow_left", LevelTexts.SteerButtons, gp.arrow_controller),
            ("tilt_controller", "arrow_up", LevelTexts.SteerTilt, gp.tilt_controller),
            ("stering_controller", "steering_wheel", LevelTexts.SteerWheel, gp.stering_controller),
        ];
        for (int i = 0; i < steering.Length; i++)
        {
            var (name, icon, key, op) = steering[i];
            WithIcon(UiKit.SecondaryButton(card, name, "", new Vector2(-180 + 180 * i, 26), new Vector2(168, 60), op, UiAnchor.Center).Keyed(key), icon);
        }
        WithIcon(UiKit.SecondaryButton(card, "Restart", "", new Vector2(-130, 116), new Vector2(240, 60), gp.Restart, UiAnchor.Center).Keyed("RESTART"), "retry");
        WithIcon(UiKit.SecondaryButton(card, "Menu", "", new Vector2(130, 116), new Vector2(240, 60), gp.Menu, UiAnchor.Center).Keyed("MENU"), "home");
        OpenLadder(card, ladder, new Vector2(0, 194));
        go.SetActive(false); // built shown, so that the captions of its buttons are found and keyed
        return go;
    }

    static GameObject FuelPanel(Transform canvas, GamePlay gp)
    {
        var go = Shade(canvas, "FuelNotice", 330);
        var card = UiKit.Panel(go.Transform, "FuelNoticeCard", Vector2.Zero, new Vector2(600, 360), UiAnchor.Center).Transform;
        UiKit.Title(card, "FuelNoticeTitle", "", new Vector2(0, 58), 50, UiAnchor.Top).Keyed(LevelTexts.OutOfFuel);
        var hint = UiKit.Label(card, "FuelNoticeHint", "", new Vector2(0, -36), new Vector2(520, 60), 22, color: UiKit.Palette.TextMuted,
            anchor: UiAnchor.Center).Keyed(LevelTexts.OutOfFuelHint);
        hint.Wrap = true;
        WithIcon(UiKit.PrimaryButton(card, "refilling", "", new Vector2(-140, 54), new Vector2(250, 68), gp.refilling, UiAnchor.Center).First()
            .Keyed(LevelTexts.Refill), "check");
        WithIcon(UiKit.SecondaryButton(card, "RewardVideo_revive", "", new Vector2(140, 54), new Vector2(250, 68),
            () => AdCalls.instance?.RewardVideo(AdCalls.Revive), UiAnchor.Center).Keyed(LevelTexts.RefillVideo), "play", UiKit.Palette.Gold);
        WithIcon(UiKit.SecondaryButton(card, "DelayFill", "", new Vector2(0, 134), new Vector2(300, 56), gp.DelayFill, UiAnchor.Center)
            .Keyed(LevelTexts.RefillLater), "ring");
        go.SetActive(false); // built shown, so that the captions of its buttons are found and keyed
        return go;
    }

    /// <summary>The cash ladder over the panels, with its own close button; the pause and complete panels open it.</summary>
    static GameObject Ladder(Transform canvas)
    {
        var ladder = AdKit.VideoLadder(canvas, new Vector2(0, -10)).GameObject;
        UiRect.Of(ladder).Depth = 420;
        UiKit.IconButton(ladder.Transform, "CloseVideoAd", "close", new Vector2(-8, 8), 56, () => ladder.SetActive(false), anchor: UiAnchor.TopRight);
        ladder.SetActive(false);
        return ladder;
    }

    /// <summary>The "Free cash" button that opens the ladder, centred at <paramref name="center"/> (clear of the cash at the top right).</summary>
    static void OpenLadder(Transform parent, GameObject ladder, Vector2 center) =>
        MenuKit.RewardVideo(parent, "OpenVideoAd", center, () => ladder.SetActive(true), UiAnchor.Center);

    static GameObject SkipCanvas(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "Skip_Canvas", sortOrder: 21);
        // Skips the intro that is flying: the intro-end component of the active intro camera.
        var skip = UiKit.SecondaryButton(canvas.Transform, "Skip", "", new Vector2(-120, -64), new Vector2(200, 64),
            () => scene.Runtime.FindObjectOfType<cutscenEnd>()?.Skip(), UiAnchor.BottomRight)
            .Keyed(LevelTexts.Skip);
        WithIcon(skip, "arrow_right");
        canvas.GameObject.SetActive(false);
        return canvas.GameObject;
    }
}

/// <summary>A coin of the double-reward animation: each time it is shown it rises from where it stands to <see cref="To"/> and fades.</summary>
public sealed class CoinFly : Behaviour
{
    public float Delay, Seconds = 1.4f;
    public Vector2 To;
    Vector2 _from;
    float _t;
    bool _placed;

    protected override void OnEnable()
    {
        var r = UiRect.Of(GameObject);
        if (!_placed) { _from = r.Position; _placed = true; }
        r.Position = _from;
        r.Alpha = 1;
        _t = 0;
    }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        float k = Math.Clamp((_t - Delay) / Seconds, 0, 1);
        float e = k * k * (3 - 2 * k);
        var r = UiRect.Of(GameObject);
        r.Position = Vector2.Lerp(_from, To, e) + new Vector2(0, -60 * MathF.Sin(e * MathF.PI));
        r.Alpha = k < 0.85f ? 1 : 1 - (k - 0.85f) / 0.15f;
    }
}
