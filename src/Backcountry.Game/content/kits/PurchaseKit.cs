using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Garage;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The garage flow's purchase pieces: the scene's confirmation dialog, the coin label, the showroom's buy button,
/// paid map buttons and the tuning button with its lock. Objects are named after the components' fields.
/// </summary>
public static class PurchaseKit
{
    /// <summary>The scene's one purchase dialog: a dim layer and a card with the price; the window starts hidden.</summary>
    public static GUIPurchaseDialog Dialog(Transform canvas)
    {
        var root = UiKit.Fill(canvas, "GUIPurchaseDialog");
        UiRect.Of(root).Depth = 420;
        var window = UiKit.Fill(root.Transform, "dialogWindow");
        UiKit.Sprite(window, "white", UiKit.Palette.Shade);
        window.AddComponent<UiHitArea>(); // the dim layer keeps taps off the buttons beneath
        var panel = UiKit.Panel(window.Transform, "dialogPanel", Vector2.Zero, new Vector2(520, 330), UiAnchor.Center).Transform;
        UiKit.Label(panel, "dialogTitle", "Confirm purchase", new Vector2(0, 46), new Vector2(460, 44), 32, "bold", anchor: UiAnchor.Top)
            .Keyed(GarageTexts.PurchaseTitle);
        var question = UiKit.Label(panel, "dialogQuestion", "Spend these coins?", new Vector2(0, 92), new Vector2(460, 32), 22, color: UiKit.Palette.TextMuted,
            anchor: UiAnchor.Top).Keyed(GarageTexts.PurchaseQuestion);
        question.ShrinkToFit = true;
        var pill = UiKit.Node(panel, "pricePill", new Vector2(0, 150), new Vector2(280, 64), UiAnchor.Top);
        UiKit.Sprite(pill, "rounded", Color.FromHex("#0C1118").WithAlpha(0.8f));
        UiKit.Sprite(UiKit.Node(pill.Transform, "priceCoin", new Vector2(36, 0), new Vector2(44, 44), UiAnchor.Left), "coin", Color.White);
        var price = UiKit.Label(pill.Transform, "priceLB", "", new Vector2(24, 0), new Vector2(200, 56), 36, "bold", color: UiKit.Palette.Gold,
            anchor: UiAnchor.Center);
        price.ShrinkToFit = true;
        var dialog = root.AddComponent<GUIPurchaseDialog>();
        dialog.dialogWindow = window;
        dialog.priceLB = price;
        dialog.questionLB = question;
        UiKit.PrimaryButton(panel, "ClickConfirm", "Confirm", new Vector2(-118, -58), new Vector2(210, 64), dialog.ClickConfirm, UiAnchor.Bottom).First()
            .Keyed("CONFIRM");
        UiKit.SecondaryButton(panel, "ClickCancel", "Cancel", new Vector2(118, -58), new Vector2(210, 64), dialog.ClickCancel, UiAnchor.Bottom)
            .Keyed("CANCEL");
        window.SetActive(false);
        return dialog;
    }

    /// <summary>A money pill that follows the database balance (thousands grouped in the player's language; 0 shows "0").</summary>
    public static GUICoinLabel CoinLabel(Transform parent, Vector2 center, UiAnchor anchor = UiAnchor.TopRight, string name = "CoinsTxt",
        float width = 240)
    {
        // The component sits on the label's own object and gets no fields set here, unlike the
        // other pieces.
        var label = UiKit.MoneyLabel(parent, name, "", center, anchor, width);
        return label.GameObject.AddComponent<GUICoinLabel>();
    }

    /// <summary>
    /// The showroom's buy button: a cart, then "Buy" over the price (stacked, so that a long caption and a long price
    /// never meet). The hub calls <see cref="GUIPurchaseButton.SetActiveCar"/>.
    /// </summary>
    public static GUIPurchaseButton BuyButton(Transform parent, Vector2 center, IVehicleShowroom? garage, UiAnchor anchor = UiAnchor.Bottom,
        string name = "purchaseButton")
    {
        var size = new Vector2(300, 80);
        var button = UiKit.PrimaryButton(parent, name, "", center, size, null, anchor);
        var caption = button.GetComponentInChildren<UiLabel>()!;
        caption.Key = "BUY";
        // The caption spans the whole button (however a screen sizes it), so that it lines up with the price under it.
        UiRect.Of(caption.GameObject).Stretch();
        caption.Align = TextAlign.Left;
        caption.Padding = new Vector4(68, 0, 12, 0);
        caption.FontSize = 26;
        caption.ShrinkToFit = true;
        // The caption shares the button with the price: larger text would run into it.
        caption.MaxGrowth = 1;
        UiKit.Sprite(UiKit.Node(button.Transform, name + "Cart", new Vector2(40, 0), new Vector2(40, 40), UiAnchor.Left), "cart", UiKit.Palette.Text);
        // The price sits on the lower line from the caption's left edge; the caption rises above it while it shows.
        var price = UiKit.Label(button.Transform, "priceLB", "", new Vector2(68, 18), new Vector2(size.X - 80, 34), 26, "bold", TextAlign.Left,
            UiKit.Palette.Text, UiAnchor.Left);
        UiRect.Of(price.GameObject).Pivot = new Vector2(0, 0.5f);
        price.Outline = UiKit.Palette.TextShadow;
        price.ShrinkToFit = true;
        var buy = button.GameObject.AddComponent<GUIPurchaseButton>();
        buy.priceLB = price;
        buy.captionLB = caption;
        buy.captionLift = 36;
        buy.garage = garage;
        buy.titleOf = name => Vehicles.VehicleTemplates.Find(name)?.Title;
        button.OnClick.Add(buy.OnClick);
        // The tuning lock blinks this button when the shown vehicle has to be bought first.
        var blink = button.GameObject.AddComponent<TweenAlpha>();
        blink.From = 1;
        blink.To = 0.25f;
        blink.Duration = 0.25f;
        blink.Style = TweenStyle.PingPong;
        blink.Enabled = false;
        return buy;
    }

    /// <summary>
    /// A map card that may be sold: the card opens the map (<paramref name="onOpen"/>) once bought; while locked it
    /// shows a lock, the price and an unlock button ("ClickBuyNow" + the scene name). A map that is not sold
    /// (<paramref name="price"/> null) gets no control and is always open.
    /// </summary>
    public static PaidModeControl? MapButton(Transform parent, string name, string title, string sceneName, int? price, Vector2 center,
        Vector2 size, Action onOpen, UiAnchor anchor = UiAnchor.TopLeft)
    {
        var card = UiKit.Node(parent, name, center, size, anchor);
        UiKit.Sprite(UiKit.Fill(card.Transform, name + "Lip"), "rounded", Color.FromHex("#1A212C"));
        var face = UiKit.Sprite(UiKit.Fill(card.Transform, name + "Face", 3), "rounded", UiKit.Palette.Secondary);
        // The picture's centre is at 0.36 of the card's height and it is 0.52 tall: on a card 200
        // high it covers 20 to 124 from the top, leaving the rest for the title. The play badge
        // below uses the same 0.36 to sit on the picture's centre.
        var picture = UiKit.Node(card.Transform, name + "Picture", new Vector2(0, size.Y * 0.36f), new Vector2(size.X - 24, size.Y * 0.52f), UiAnchor.Top);
        var texture = picture.AddComponent<UiTexture>();
        texture.Color = new Color(0.45f, 0.5f, 0.55f, 1);
        UiKit.Sprite(UiKit.Fill(picture.Transform, name + "Sky"), "gradient", Color.FromHex("#6FA3C8"));
        UiKit.Label(card.Transform, name + "Title", title, new Vector2(0, -30), new Vector2(size.X - 20, 34), 22, "bold", anchor: UiAnchor.Bottom)
            .ShrinkToFit = true;
        var button = card.AddComponent<UiButton>();
        button.TargetGraphic = face;
        button.OnClick.Add(onOpen);
        // Reuses a hit area the card already has and adds one only if there is none, so the
        // control is given the one that belongs to the card.
        var hit = card.GetComponent<UiHitArea>() ?? card.AddComponent<UiHitArea>();
        // A map that is not sold leaves here with its open action already attached, and without
        // badge, lock or control. Only null means not sold: a price of 0 still builds the lock and
        // the control.
        if (price is null) return null;

        var norm = UiKit.Node(card.Transform, "normGroup", new Vector2(0, size.Y * 0.36f), new Vector2(56, 56), UiAnchor.Top);
        UiKit.Sprite(norm, "circle", UiKit.Palette.Primary.WithAlpha(0.9f));
        UiKit.Sprite(UiKit.Fill(norm.Transform, "normPlay", 14), "play", UiKit.Palette.Text);
        // Neither this group nor normGroup is hidden here; both are handed to the control.
        var locked = UiKit.Fill(card.Transform, "lockGroup");
        UiKit.Sprite(UiKit.Fill(locked.Transform, "lockShade", 3), "rounded", new Color(0, 0, 0, 0.45f));
        UiKit.Sprite(UiKit.Node(locked.Transform, "lockIcon", new Vector2(0, size.Y * 0.24f), new Vector2(40, 40), UiAnchor.Top), "lock", UiKit.Palette.Text);
        var control = card.AddComponent<PaidModeControl>();
        // The scene name keeps the unlock buttons of several maps apart. Note the underscore when
        // finding one by name: scene "X" gives "ClickBuyNow_X".
        var buyNow = UiKit.PrimaryButton(locked.Transform, "ClickBuyNow_" + sceneName, "", new Vector2(0, size.Y * 0.56f),
            new Vector2(size.X - 36, 48), control.ClickBuyNow, UiAnchor.Top);
        // The built-in caption is emptied because the coin and priceLB take its place. It is
        // fetched before priceLB exists, so the search cannot hit that label.
        buyNow.GetComponentInChildren<UiLabel>()!.Text = "";
        UiKit.Sprite(UiKit.Node(buyNow.Transform, "buyNowCoin", new Vector2(26, 0), new Vector2(30, 30), UiAnchor.Left), "coin", Color.White);
        // The button is 64 wider than this label, which is shifted 14 to the right, so the label
        // starts 46 from the button's left edge whatever the card's width. The coin ends at 41,
        // which leaves 5 between them.
        var priceLB = UiKit.Label(buyNow.Transform, "priceLB", "", new Vector2(14, 0), new Vector2(size.X - 100, 40), 24, "bold",
            anchor: UiAnchor.Center);
        priceLB.Outline = UiKit.Palette.TextShadow;
        control.buttonCollider = hit;
        control.texture = texture;
        control.normGroup = norm;
        control.lockGroup = locked;
        control.scene_name = sceneName;
        control.price = price.Value;
        control.priceLB = priceLB;
        return control;
    }

    /// <summary>
    /// The hub's tuning button with its lock: the picture darkens and its hit area goes off while locked, and the
    /// lock's unlock button ("ClickBuyTuning") buys the shown vehicle's tuning, or blinks <paramref name="buyButton"/>.
    /// </summary>
    public static TuningPaidControl TuningButton(Transform parent, Vector2 center, Action onOpen, GUIPurchaseButton? buyButton,
        UiAnchor anchor = UiAnchor.TopLeft, string name = "ClickTuning")
    {
        var size = new Vector2(220, 96);
        var go = UiKit.Node(parent, name, center, size, anchor);
        UiKit.Sprite(UiKit.Fill(go.Transform, name + "Lip"), "rounded", Color.FromHex("#1A212C"));
        var face = UiKit.Sprite(UiKit.Fill(go.Transform, "mainSprite", 3), "rounded", Color.White);
        // The face shows the secondary buttons' dark colour in both states (the lock state only tints the base under
        // it, and the lock's shade darkens it further): the white caption reads on it once tuning is bought.
        var tint = UiKit.Sprite(UiKit.Fill(face.GameObject.Transform, name + "Tint"), "rounded", UiKit.Palette.Secondary);
        UiKit.Sprite(UiKit.Node(go.Transform, name + "Icon", new Vector2(44, 0), new Vector2(44, 44), UiAnchor.Left), "gear", UiKit.Palette.Text);
        UiKit.Label(go.Transform, name + "Text", "Tuning", new Vector2(32, 0), new Vector2(148, 40), 22, "bold", anchor: UiAnchor.Center)
            .Keyed(GarageTexts.Tuning).ShrinkToFit = true;
        var button = go.AddComponent<UiButton>();
        button.TargetGraphic = tint;
        button.OnClick.Add(onOpen);
        var hit = go.GetComponent<UiHitArea>() ?? go.AddComponent<UiHitArea>();

        var locked = UiKit.Fill(go.Transform, "lockGroup");
        var control = go.AddComponent<TuningPaidControl>();
        UiKit.Sprite(UiKit.Fill(locked.Transform, "lockShade", 3), "rounded", new Color(0, 0, 0, 0.35f));
        var unlock = UiKit.Node(locked.Transform, "ClickBuyTuning", Vector2.Zero, size, UiAnchor.Center);
        var unlockButton = unlock.AddComponent<UiButton>();
        unlockButton.OnClick.Add(control.ClickBuyTuning);
        var tag = UiKit.Node(locked.Transform, "lockTag", new Vector2(0, -4), new Vector2(150, 34), UiAnchor.Bottom);
        UiKit.Sprite(tag, "rounded", Color.FromHex("#0C1118").WithAlpha(0.85f));
        UiKit.Sprite(UiKit.Node(tag.Transform, "lockIcon", new Vector2(18, 0), new Vector2(22, 22), UiAnchor.Left), "lock", UiKit.Palette.Text);
        UiKit.Label(tag.Transform, "priceLB", "", new Vector2(12, 0), new Vector2(110, 30), 20, "bold",
            color: UiKit.Palette.Gold, anchor: UiAnchor.Center).SetNumber(TuningPaidControl.TuningPrice);
        UiRect.Of(tag).Position = new Vector2(0, 14);

        control.lockGroup = locked;
        control.mainSprite = face;
        control.mainCollider = hit;
        if (buyButton is not null)
        {
            control.carPurchaseBlink = buyButton.GetComponent<TweenAlpha>();
            control.carPurchase = buyButton.GetComponent<UiButton>()?.TargetGraphic as UiSprite;
        }
        control.Lock();
        return control;
    }
}
