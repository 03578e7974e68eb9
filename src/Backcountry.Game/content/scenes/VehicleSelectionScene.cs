using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Loading;
using Backcountry.Game.Menuflow;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Scenes;

/// <summary>
/// "VehicleSelection": the menu flow's vehicles on a turntable in the showroom, one at a time, with the screen's
/// frame over it — back and the title along the top (a hidden cash button over the title), the cash and an
/// earn-cash button at the top right, big previous and next arrows at the sides, the vehicle's name, stats and
/// state at the bottom left, buy or drive at the bottom right, and the not-enough-cash, earn-cash and loading panels.
/// </summary>
public static class VehicleSelectionScene
{
    public const string Name = MenuScenes.VehicleSelection;

    public static void Build(Scene scene)
    {
        AdKit.Build(scene);
        var turntable = ShowroomKit.Build(scene);

        var screenObject = scene.Create("VehicleSelection");
        var vs = screenObject.AddComponent<VehicleSelection>();
        var jingle = screenObject.AddComponent<AudioSource>();
        jingle.PlayOnAwake = false;
        jingle.Clip = CashRegister.Clip;
        vs.audiosource = jingle;

        var vehicles = MenuVehicles.All;
        var cars = new GameObject?[vehicles.Count];
        for (int k = 0; k < cars.Length; k++)
            cars[k] = ShowroomKit.AddModel(turntable, vehicles[k], "Cars_" + k.ToString(CultureInfo.InvariantCulture), active: false);
        vs.Cars = cars;
        vs.carprice = [.. MenuVehicles.Prices];
        vs.CarNames = [.. vehicles.Select(v => v.Title)];
        vs.CarStats = k => StatArgs(vehicles[k]);

        var canvas = UiKit.Canvas(scene).Transform;
        BuildTopBar(canvas, vs);
        BuildNavigation(canvas, vs);
        BuildInfoCard(canvas, vs);
        BuildActions(canvas, vs);
        vs.NotEnoughCoin = NotEnoughPanel(canvas, vs);
        vs.EarnCash = EarnCashPanel(canvas, vs);
        vs.Loading = MenuKit.Loading(canvas);
        var unused = UiKit.Node(canvas, "Notbtn", Vector2.Zero, Vector2.Zero);
        unused.SetActive(false);
        vs.Notbtn = unused;
    }

    /// <summary>The arguments of a vehicle's stats line ("Top speed 97 km/h · 4x4 · 1,400 kg", <see cref="VehicleTexts.Stats"/>).</summary>
    public static object[] StatArgs(VehicleInfo info)
    {
        var l = info.Layout;
        string drive = l.FrontDrive && l.RearDrive ? VehicleTexts.AllWheelDrive : l.RearDrive ? VehicleTexts.RearWheelDrive : VehicleTexts.FrontWheelDrive;
        return [(int)MathF.Round(l.TopSpeed * 3.6f), new TextKey(drive), (int)MathF.Round(l.Mass)];
    }

    static void BuildTopBar(Transform canvas, VehicleSelection vs)
    {
        // A soft shade along the top keeps the title and the cash readable over the bright backdrop.
        var shade = UiKit.Node(canvas, "TopShade", new Vector2(0, 70), new Vector2(1280, 140), UiAnchor.Top);
        UiRect.Of(shade).AnchorMin = new Vector2(0, 0);
        UiRect.Of(shade).AnchorMax = new Vector2(1, 0);
        UiRect.Of(shade).Size = new Vector2(0, 140);
        UiRect.Of(shade).Depth = -10;
        UiKit.Sprite(shade, "gradient", new Color(0, 0, 0, 0.45f));

        UiKit.Title(canvas, "Title", "", new Vector2(0, 62), 56, UiAnchor.Top).Keyed(MenuTexts.ChooseVehicle);
        // The hidden cash button: an invisible hit area over the title, where nobody taps by chance.
        var secret = UiKit.Node(canvas, "Buycoin", new Vector2(0, 62), new Vector2(520, 72), UiAnchor.Top);
        secret.AddComponent<UiHitArea>();
        secret.AddComponent<UiButton>().OnClick.Add(vs.Buycoin);

        vs.BackBtn = MenuKit.Back(canvas, "BackBtn", vs.Back).GameObject;
        // Escape closes the earn-cash or not-enough-cash panel first, as their own close buttons do.
        BackKey.Bind(canvas.GameObject.Scene.Create(nameof(BackKey)), "BackVS", "No", "BackBtn");
        vs.CoinsTxt = MenuKit.Cash(canvas, "CoinsTxt");
        var earn = UiKit.SecondaryButton(canvas, "earnCash", "", new Vector2(-160, 122), new Vector2(240, 54), vs.earnCash, UiAnchor.TopRight)
            .Keyed(MenuTexts.EarnCash);
        AddIcon(earn, "earnCash", "coin", 24, Color.White);
    }

    static void BuildNavigation(Transform canvas, VehicleSelection vs)
    {
        vs.PrvBtn = UiKit.IconButton(canvas, "PrvBtn", "arrow_left", new Vector2(84, -10), 104, vs.Prvbtn, anchor: UiAnchor.Left).GameObject;
        vs.NxtBtn = UiKit.IconButton(canvas, "NxtBtn", "arrow_right", new Vector2(-84, -10), 104, vs.Nxtbtn, anchor: UiAnchor.Right).GameObject;
    }

    static void BuildInfoCard(Transform canvas, VehicleSelection vs)
    {
        var card = UiKit.Panel(canvas, "VehicleCard", new Vector2(250, -110), new Vector2(460, 152), UiAnchor.BottomLeft).Transform;
        vs.VehicleName = UiKit.Label(card, "VehicleName", "", new Vector2(230, 42), new Vector2(410, 50), 40, "display", TextAlign.Left);
        vs.VehicleName.ShrinkToFit = true;
        vs.VehicleName.Outline = UiKit.Palette.TextShadow;
        vs.VehicleStats = UiKit.Label(card, "VehicleStats", "", new Vector2(232, 80), new Vector2(416, 30), 20, "regular", TextAlign.Left,
            UiKit.Palette.TextMuted);
        vs.VehicleStats.ShrinkToFit = true;

        // Owned: a green "Selected" pill. Locked: the lock and the price with its cash icon.
        var badge = UiKit.Node(card, "OwnedBadge", new Vector2(108, 120), new Vector2(176, 40));
        UiKit.Sprite(badge, "rounded", UiKit.Palette.Success.WithAlpha(0.9f));
        var check = UiKit.Node(badge.Transform, "OwnedBadgeIcon", new Vector2(22, 0), new Vector2(22, 22), UiAnchor.Left);
        UiKit.Sprite(check, "check", Color.White).PreserveAspect = true;
        var selected = UiKit.Label(badge.Transform, "OwnedBadgeText", "", new Vector2(14, 0), new Vector2(130, 36), 22, "bold", anchor: UiAnchor.Center);
        selected.Key = VehicleTexts.Selected;
        vs.OwnedBadge = badge;

        var lockImg = UiKit.Node(card, "LockImg", new Vector2(50, 120), new Vector2(44, 44));
        UiKit.Sprite(lockImg, "circle", UiKit.Palette.Danger);
        UiKit.Sprite(UiKit.Fill(lockImg.Transform, "LockImgIcon", 10), "lock", Color.White).PreserveAspect = true;
        vs.LockImg = lockImg;
        vs.Carprices = UiKit.MoneyLabel(card, "Carprices", "", new Vector2(190, 120), UiAnchor.TopLeft, width: 210);
        UiRect.Of(vs.Carprices.GameObject).Size = new Vector2(210, 44);
    }

    static void BuildActions(Transform canvas, VehicleSelection vs)
    {
        var buy = UiKit.PrimaryButton(canvas, "BuyCar", "", new Vector2(-196, -110), new Vector2(320, 96), vs.Buy_car, UiAnchor.BottomRight)
            .Keyed(VehicleTexts.Buy).First();
        AddIcon(buy, "BuyCar", "cart", 40, Color.White);
        vs.BuyCar = buy.GameObject;

        var drive = UiKit.PrimaryButton(canvas, "SelectBtn", "", new Vector2(-196, -110), new Vector2(320, 96), vs.SelectCar, UiAnchor.BottomRight)
            .Keyed(MenuTexts.Drive).First();
        AddIcon(drive, "SelectBtn", "steering_wheel", 44, Color.White);
        vs.SelectBtn = drive.GameObject;

        var hint = UiKit.Label(canvas, "BrowseHint", "", new Vector2(-196, -110), new Vector2(320, 60), 24, "bold", anchor: UiAnchor.BottomRight)
            .Keyed(VehicleTexts.BrowseOnly);
        hint.Color = UiKit.Palette.TextMuted;
        hint.Outline = UiKit.Palette.TextShadow;
        hint.Wrap = true;
        hint.GameObject.SetActive(false);
        vs.BrowseHint = hint.GameObject;
    }

    /// <summary>The not-enough-cash panel over a dim layer: its own buttons close it (<c>No</c>) or open the earn-cash panel.</summary>
    static GameObject NotEnoughPanel(Transform canvas, VehicleSelection vs)
    {
        var go = Modal(canvas, "NotEnoughCoin", 400);
        var panel = UiKit.Panel(go.Transform, "NotEnoughCoinPanel", Vector2.Zero, new Vector2(600, 330), UiAnchor.Center).Transform;
        var icon = UiKit.Node(panel, "NotEnoughCoinIcon", new Vector2(0, 62), new Vector2(64, 64), UiAnchor.Top);
        UiKit.Sprite(icon, "coin", Color.White).PreserveAspect = true;
        UiKit.Label(panel, "NotEnoughCoinTitle", "", new Vector2(0, 124), new Vector2(540, 50), 38, "display", anchor: UiAnchor.Top)
            .Keyed(MenuTexts.NotEnoughCash);
        var hint = UiKit.Label(panel, "NotEnoughCoinHint", "", new Vector2(0, 176), new Vector2(520, 60), 24, color: UiKit.Palette.TextMuted,
            anchor: UiAnchor.Top).Keyed(MenuTexts.NotEnoughCashHint);
        hint.Wrap = true;
        UiKit.SecondaryButton(panel, "No", "", new Vector2(-140, -58), new Vector2(240, 72), vs.No, UiAnchor.Bottom).Keyed("OK");
        // The earn-cash panel takes this one's place: opened over it, this panel's text would show through the dim layer.
        var earn = UiKit.PrimaryButton(panel, "earnCash_1", "", new Vector2(140, -58), new Vector2(240, 72), () =>
        {
            go.SetActive(false);
            vs.earnCash();
        }, UiAnchor.Bottom).Keyed(MenuTexts.EarnCash).First();
        AddIcon(earn, "earnCash_1", "play", 26, Color.White);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The earn-cash panel: a rewarded video tagged "cash" (the advertising component pays for it) and a close button
    /// (<c>BackVS</c>, which opens the screen afresh).
    /// </summary>
    static GameObject EarnCashPanel(Transform canvas, VehicleSelection vs)
    {
        var go = Modal(canvas, "EarnCash", 450);
        var panel = UiKit.Panel(go.Transform, "EarnCashPanel", Vector2.Zero, new Vector2(600, 330), UiAnchor.Center).Transform;
        var icon = UiKit.Node(panel, "EarnCashIcon", new Vector2(0, 62), new Vector2(64, 64), UiAnchor.Top);
        UiKit.Sprite(icon, "coin", Color.White).PreserveAspect = true;
        UiKit.Label(panel, "EarnCashTitle", "", new Vector2(0, 124), new Vector2(540, 50), 38, "display", anchor: UiAnchor.Top)
            .Keyed(MenuTexts.EarnCash);
        var hint = UiKit.Label(panel, "EarnCashHint", "", new Vector2(0, 176), new Vector2(520, 60), 24, color: UiKit.Palette.TextMuted,
            anchor: UiAnchor.Top).Keyed(VehicleTexts.EarnCashHint);
        hint.Wrap = true;
        var video = MenuKit.RewardVideo(panel, "RewardVideo", new Vector2(0, -58), () => MenuKit.Ads?.RewardVideo("cash"), UiAnchor.Bottom);
        UiRect.Of(video.GameObject).Size = new Vector2(300, 72);
        UiKit.IconButton(panel, "BackVS", "close", new Vector2(-6, 6), 56, vs.BackVS, anchor: UiAnchor.TopRight);
        go.SetActive(false);
        return go;
    }

    static GameObject Modal(Transform canvas, string name, int depth)
    {
        var go = UiKit.Fill(canvas, name);
        UiRect.Of(go).Depth = depth;
        UiKit.Sprite(go, "white", UiKit.Palette.Shade);
        go.AddComponent<UiHitArea>(); // the dim layer keeps the pointer off the screen beneath
        return go;
    }

    /// <summary>An icon at the left of a button's caption, the caption moved over to make room.</summary>
    static void AddIcon(UiButton button, string name, string sprite, float size, Color color)
    {
        var icon = UiKit.Node(button.Transform, name + "Icon", new Vector2(size * 0.5f + 22, 0), new Vector2(size, size), UiAnchor.Left);
        UiKit.Sprite(icon, sprite, color).PreserveAspect = true;
        var caption = button.GetComponentInChildren<UiLabel>();
        if (caption is not null) caption.Padding = new Vector4(size + 16, 0, 0, 0);
    }
}
