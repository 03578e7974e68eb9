/*
 * Builds ready-made UI trees for advertising and wires them to the behaviours that run them. Each
 * builder creates nodes through UiKit, attaches a behaviour such as AdCalls, VideoAd, NativeAd or
 * LoadCp, binds button clicks to its methods, and stores the widgets it drives in its fields.
 * Windows, the reward panel and ad frames are handed over inactive, and ladder rungs and remote
 * cards not clickable, so opening them is left to other code. Build alone depends on shared state:
 * the static AdCalls.instance decides between a full set-up and a bare component. The pictures in
 * the cross-promotion window come from Art, whose Painter fills a texture pixel by pixel.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Shared;
using AdPosition = Backcountry.Engine.Platform.Ads.AdPosition;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The advertising pieces of the menu flow's scenes: the "AdCalls" object every screen carries (with its
/// cross-promotion window on a canvas of its own that travels with the kept object), and the pieces a screen places
/// itself: the cash ladder with its reward panel, the native icon ad, and a row of remote cross-promotion cards.
/// </summary>
public static class AdKit
{
    public const string ObjectName = "AdCalls";
    public const string CrossPromoCanvasName = "CrossPromoCanvas";
    public const string CardManagerName = "cpManager";

    /// <summary>Above every screen and dialog, below the ad networks' banners (29000) and full-screen ads (30000).</summary>
    const int CrossPromoSortOrder = 20000;

    /// <summary>Our other games, shown by the cross-promotion window: name, tagline key, picture.</summary>
    [ImmutableCache]
    static readonly (string Title, string HintKey, Func<Texture> Picture)[] OtherGames =
    [
        ("Summit Crawler", AdTexts.SummitHint, Art.Summit),
        ("Harbor Haul", AdTexts.HarborHint, Art.Harbor),
        ("Snowline Rescue", AdTexts.SnowlineHint, Art.Snowline),
        ("Dune Dash", AdTexts.DuneHint, Art.Dunes),
    ];

    /// <summary>Our other games' names, the same in every language.</summary>
    public static IEnumerable<string> OtherGameTitles => OtherGames.Select(g => g.Title);

    /// <summary>The remote cards' files under the promotion host: a text file with the store link and a picture each.</summary>
    [ImmutableCache]
    static readonly (string Name, string TextPath, string ImagePath)[] RemoteCards =
    [
        ("Summit Crawler", "cards/summit-crawler.txt", "cards/summit-crawler.png"),
        ("Harbor Haul", "cards/harbor-haul.txt", "cards/harbor-haul.png"),
        ("Snowline Rescue", "cards/snowline-rescue.txt", "cards/snowline-rescue.png"),
    ];

    /// <summary>
    /// The advertising object. While the run's instance is alive the copy is left bare: it removes itself when it
    /// starts, so its window is never drawn.
    /// </summary>
    public static AdCalls Build(Scene scene)
    {
        var go = scene.Create(ObjectName);
        var ads = go.AddComponent<AdCalls>();
        // The pattern fails for null and for a destroyed instance alike, so in both cases the
        // set-up below runs. With a live instance the caller still gets a component back, but none
        // of the fields below have been assigned on it and it has no window.
        if (AdCalls.instance is { IsDestroyed: false }) return ads;

        var settings = scene.Runtime.App.Settings;
        ads.TestAds = UsesTestIds(settings);
        ads._bannerType = AdSizes.Banner;
        ads._bannerPosition1 = AdPosition.Bottom;
        ads._bannerPosition2 = AdPosition.Top;
        ads.TwoBanners = false;
        BuildCrossPromoWindow(go, ads, settings);
        return ads;
    }

    /// <summary>Whether the build's first-network units are the test units (their identifiers start with "test-").</summary>
    public static bool UsesTestIds(BuildSettings settings)
    {
        string[] units = ["Interstitial_Android", "Rewarded_Android", "Banner_Android1", "Native_Android"];
        // All four units must carry the prefix, so a build that mixes test and real identifiers
        // counts as real. The ordinal comparison is case-sensitive and does not depend on the
        // device's language: "Test-1" would not match.
        return units.All(u => settings.AdId(u).StartsWith("test-", StringComparison.Ordinal));
    }

    /// <summary>
    /// Makes one card per entry of OtherGames, in that order, so an index into AdsArray is also an
    /// index into OtherGames. The picture delegates run in here, which means the painting cost is
    /// paid only when a window is really built and not for a bare copy.
    /// </summary>
    static void BuildCrossPromoWindow(GameObject owner, AdCalls ads, BuildSettings settings)
    {
        var canvas = UiKit.Canvas(owner.Scene, CrossPromoCanvasName, CrossPromoSortOrder);
        canvas.Transform.SetParent(owner.Transform, false);

        var window = UiKit.Fill(canvas.Transform, "CrossAdsParent");
        UiKit.Sprite(window, "white", UiKit.Palette.Shade);
        // The veil fills the canvas and takes pointer hits, so widgets on the screen below cannot
        // be clicked through the open window. BackKey's hit test meets it in the same way.
        window.AddComponent<UiHitArea>();
        var panel = UiKit.Panel(window.Transform, "CrossPromoPanel", new Vector2(0, 0), new Vector2(820, 440), UiAnchor.Center).Transform;

        // Read once and captured by each card's click handler, so all the cards open the same
        // page.
        string link = settings.DeveloperPage;
        var cards = new GameObject[OtherGames.Length];
        for (int i = 0; i < OtherGames.Length; i++)
        {
            var (title, hintKey, picture) = OtherGames[i];
            // Each card fills the whole panel, so the cards lie on top of one another. That is why
            // each one is switched off at the end of its pass: with two active, their texts and
            // buttons would overlap.
            var card = UiKit.Fill(panel, "AdsArray_" + i);

            var frame = UiKit.Node(card.Transform, "AdsArray_" + i + "Picture", new Vector2(200, 220), new Vector2(340, 380));
            // The frame measures 340 by 380, the same as W and H in Art, so the picture keeps its
            // proportions. Change one and the other has to follow.
            frame.AddComponent<UiTexture>().Texture = picture();

            UiKit.Label(card.Transform, "AdsArray_" + i + "Studio", "", new Vector2(600, 62), new Vector2(380, 26), 17, "bold", TextAlign.Left,
                UiKit.Palette.Primary).Keyed(AdTexts.FromOurStudio);
            var name = UiKit.Label(card.Transform, "AdsArray_" + i + "Title", title, new Vector2(600, 108), new Vector2(380, 56), 44, "display",
                TextAlign.Left);
            name.ShrinkToFit = true;
            name.Outline = UiKit.Palette.TextShadow;
            // The stars' centres run from x = 424 to 552 in steps of 32. With a width of 26 the
            // first starts at 411, in line with the labels, whose left edge is 600 - 380 / 2 =
            // 410.
            for (int s = 0; s < 5; s++)
                UiKit.Sprite(UiKit.Node(card.Transform, "AdsArray_" + i + "Star_" + s, new Vector2(424 + s * 32, 152), new Vector2(26, 26)),
                    "star", UiKit.Palette.Gold);
            var hint = UiKit.Label(card.Transform, "AdsArray_" + i + "Hint", "", new Vector2(600, 226), new Vector2(380, 96), 22, "regular",
                TextAlign.Left, UiKit.Palette.TextMuted).Keyed(hintKey);
            hint.Wrap = true;

            var open = UiKit.PrimaryButton(card.Transform, "OpenCrossPromoLink_" + i, "", new Vector2(566, 350), new Vector2(310, 76),
                () => ads.OpenCrossPromoLink(link)).Keyed(AdTexts.PlayFree);
            // Comes after the button has been created with its caption, because PlayIcon looks
            // that label up to make room for the icon.
            PlayIcon(open, "OpenCrossPromoLink_" + i);
            card.SetActive(false);
            cards[i] = card;
        }
        UiKit.IconButton(panel, "CloseCrossPromoWindow", "close", new Vector2(-8, 8), 60, ads.CloseCrossPromoWindow, anchor: UiAnchor.TopRight);

        // AdCalls gets the window and its cards only once they are complete. Both levels are
        // inactive at the end, so showing a card takes two steps: activating the window and
        // activating one entry of the array.
        ads.CrossAdsParent = window;
        ads.AdsArray = cards;
        window.SetActive(false);
    }

    /// <summary>
    /// The cash ladder (<see cref="VideoAd"/>) on a panel at <paramref name="center"/>: five rung buttons
    /// (<c>RewardVideo1</c> … <c>RewardVideo5</c>, 200 to 1000), the bonus video (<c>RewardAdVideo</c>, 500), and the
    /// full-screen reward panel (<c>RewardPanel</c> with <c>RewardText</c> and its <c>oNclick</c> button).
    /// </summary>
    public static VideoAd VideoLadder(Transform canvas, Vector2? center = null, UiAnchor anchor = UiAnchor.Center)
    {
        var size = new Vector2(700, 350);
        var panel = UiKit.Card(canvas, "VideoAd", "", center ?? Vector2.Zero, size);
        var r = UiRect.Of(panel);
        // Setting both anchors to one point keeps the card at its fixed size instead of stretching
        // it, and makes the centre offset count from that point of the canvas.
        r.AnchorMin = r.AnchorMax = UiRect.AnchorPoint(anchor);
        // So far the panel holds only what UiKit.Card put into it, so the first label is taken to
        // be the card's heading, which was created with an empty text above. The hint label is
        // added afterwards and cannot be picked up by mistake.
        panel.GetComponentsInChildren<UiLabel>()[0].Keyed(AdTexts.LadderTitle);
        UiKit.Label(panel.Transform, "VideoAdHint", "", new Vector2(-194, 34), new Vector2(340, 30), 18, "regular", TextAlign.Right,
            UiKit.Palette.TextMuted, UiAnchor.TopRight).Keyed(AdTexts.LadderHint);
        var ladder = panel.AddComponent<VideoAd>();

        // The position in this array sets the button's name, its caption and its place in
        // VideoAdBtns, so the order must stay from the first rung to the last. The handlers are
        // bound to this ladder, which is why the component is added first.
        Action[] rungs = [ladder.RewardVideo1, ladder.RewardVideo2, ladder.RewardVideo3, ladder.RewardVideo4, ladder.RewardVideo5];
        var buttons = new UiButton[rungs.Length];
        for (int i = 0; i < rungs.Length; i++)
        {
            string name = "RewardVideo" + (i + 1);
            // This amount is only the caption; the click handler is not given it. The figures here
            // therefore have to agree with what VideoAd's methods pay. For i = 2 the button is
            // RewardVideo3, reads 600 and sits at x = -256 + 2 * 128 = 0, the middle of the row.
            int amount = 200 * (i + 1);
            var b = UiKit.SecondaryButton(panel.Transform, name, amount.ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Vector2(-256 + i * 128, -8), new Vector2(116, 128), rungs[i], UiAnchor.Center);
            // The button's own caption is centred by default for a plain button; here it moves to
            // the lower edge to leave the upper part to the coin.
            var caption = b.GetComponentInChildren<UiLabel>()!;
            UiRect.Of(caption.GameObject).Place(UiAnchor.Bottom, new Vector2(0, -26), new Vector2(100, 36));
            caption.FontSize = 30;
            caption.Color = UiKit.Palette.Gold;
            UiKit.Sprite(UiKit.Node(b.Transform, name + "Coin", new Vector2(0, 42), new Vector2(50, 50), UiAnchor.Top), "coin", Color.White);
            var badge = UiKit.Node(b.Transform, name + "Play", new Vector2(-6, 6), new Vector2(30, 30), UiAnchor.TopRight);
            UiKit.Sprite(badge, "circle", UiKit.Palette.Primary);
            UiKit.Sprite(UiKit.Fill(badge.Transform, name + "PlayIcon", 8), "play", Color.White).PreserveAspect = true;
            // Each rung starts shut, the first one included, and nothing in this builder opens
            // one. RungLook sits on the button's own object so that its search through the
            // children reaches the coin, caption and badge.
            b.Interactable = false;
            b.GameObject.AddComponent<RungLook>().Button = b;
            buttons[i] = b;
        }
        ladder.VideoAdBtns = buttons;

        // The bonus button is kept out of VideoAdBtns and has no RungLook, so code that walks the
        // rungs leaves it alone.
        var bonus = UiKit.PrimaryButton(panel.Transform, "RewardAdVideo", "", new Vector2(0, 118), new Vector2(380, 64), ladder.RewardAdVideo,
            UiAnchor.Center).Keyed(AdTexts.BonusVideo);
        PlayIcon(bonus, "RewardAdVideo");

        // The panel hangs from the canvas and not from the ladder's card, so its veil covers the
        // whole screen. The out argument writes the amount label straight into the ladder's field,
        // which must stay a field for this to compile.
        ladder.RewardPanel = RewardPanel(canvas, ladder, out ladder.RewardText);
        return ladder;
    }

    /// <summary>
    /// Builds the panel inactive and with an empty amount label, which it returns through the out
    /// parameter. Whoever opens the panel has to fill in that text. The hit area on the veil keeps
    /// clicks from reaching the ladder underneath, and the collect button calls the ladder's
    /// oNclick.
    /// </summary>
    static GameObject RewardPanel(Transform canvas, VideoAd ladder, out UiLabel text)
    {
        var go = UiKit.Fill(canvas, "RewardPanel");
        UiRect.Of(go).Depth = 450;
        UiKit.Sprite(go, "white", UiKit.Palette.Shade);
        go.AddComponent<UiHitArea>();
        var panel = UiKit.Panel(go.Transform, "RewardPanelCard", Vector2.Zero, new Vector2(480, 320), UiAnchor.Center).Transform;
        UiKit.Title(panel, "RewardPanelTitle", "", new Vector2(0, 56), 48, UiAnchor.Top).Keyed(AdTexts.RewardTitle);
        UiKit.Sprite(UiKit.Node(panel, "RewardPanelCoin", new Vector2(-150, -4), new Vector2(64, 64), UiAnchor.Center), "coin", Color.White);
        text = UiKit.Label(panel, "RewardText", "", new Vector2(30, -4), new Vector2(300, 72), 56, "display", TextAlign.Center,
            UiKit.Palette.Gold, UiAnchor.Center);
        text.ShrinkToFit = true;
        text.Outline = UiKit.Palette.TextShadow;
        UiKit.PrimaryButton(panel, "oNclick", "", new Vector2(0, 100), new Vector2(260, 68), ladder.oNclick, UiAnchor.Center).Keyed(AdTexts.Collect);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The native icon ad's holder (<see cref="NativeAd"/>, <paramref name="size"/> square) at <paramref name="center"/>:
    /// nothing shows until an ad arrives; then its icon, a frame and the "Ad" badge (<c>AdsText</c>).
    /// </summary>
    public static NativeAd NativeIcon(Transform canvas, Vector2 center, UiAnchor anchor = UiAnchor.TopLeft, float size = 96)
    {
        var holder = UiKit.Node(canvas, "NativeAd", center, new Vector2(size, size), anchor);
        var native = holder.AddComponent<NativeAd>();
        var adsText = UiKit.Fill(holder.Transform, "AdsText");
        UiKit.Sprite(UiKit.Fill(adsText.Transform, "AdsTextFrame", -4), "outline", Color.White.WithAlpha(0.85f));
        var badge = UiKit.Node(adsText.Transform, "AdsTextBadge", new Vector2(4, 4), new Vector2(46, 24), UiAnchor.TopLeft);
        // With the pivot at (0, 0) the offset of (4, 4) places the badge's corner and not its
        // centre, so the badge lies wholly inside the icon's corner.
        UiRect.Of(badge).Pivot = new Vector2(0, 0);
        UiKit.Sprite(badge, "rounded_small", UiKit.Palette.Gold);
        var label = UiKit.Label(badge.Transform, "AdsTextLabel", "", Vector2.Zero, new Vector2(44, 22), 15, "bold", anchor: UiAnchor.Center)
            .Keyed(AdTexts.AdLabel);
        label.Color = Color.FromHex("#1C2430");
        label.ShrinkToFit = true;
        // Only this child is switched off. The holder with the NativeAd component stays active,
        // and showing or hiding the frame and badge together takes a single call on AdsText.
        adsText.SetActive(false);
        native.AdsText = adsText;
        return native;
    }

    /// <summary>
    /// A row of remote cross-promotion cards (<see cref="LoadCp"/> slots <c>LoadCp_0</c> …, each showing its card's
    /// picture in <c>YourRawImage</c> once it has arrived) and the scene's <see cref="cpManager"/> with the cards'
    /// addresses. With no promotion host set the row stays empty.
    /// </summary>
    public static GameObject CrossPromoCards(Transform canvas, Vector2? center = null, UiAnchor anchor = UiAnchor.Bottom)
    {
        var manager = canvas.GameObject.Scene.Create(CardManagerName).AddComponent<cpManager>();
        // A slot below knows its card only by index, so this array and the loop must both follow
        // the order of RemoteCards. CpID 1, for example, has to be Harbor Haul in both, or a
        // picture would appear under another game's name.
        manager._links = RemoteCards.Select(c => new Links { name = c.Name, TextUrl = c.TextPath, ImageUrl = c.ImagePath }).ToArray();

        var cardSize = new Vector2(220, 124);
        // Card width plus a gap of 20 gives a step of 240, so three cards make a row 720 wide.
        float step = cardSize.X + 20;
        var row = UiKit.Node(canvas, "CrossPromoCards", center ?? new Vector2(0, -140), new Vector2(step * RemoteCards.Length, cardSize.Y), anchor);
        for (int i = 0; i < RemoteCards.Length; i++)
        {
            // The half step centres each card in its own stretch of the row: 120, 360 and 600 for
            // three cards. This leaves 10 free at either end and 20 between neighbours.
            var slot = UiKit.Node(row.Transform, "LoadCp_" + i, new Vector2(step * (i + 0.5f), cardSize.Y / 2), cardSize);
            var card = slot.AddComponent<LoadCp>();
            card.CpID = i;
            var image = UiKit.Fill(slot.Transform, "YourRawImage");
            card.YourRawImage = image.AddComponent<UiTexture>();
            var button = image.AddComponent<UiButton>();
            // An empty slot must not react to clicks, so the button starts shut. The picture, the
            // button and the name strip all hang from this one image object, while LoadCp itself
            // sits on the slot above it.
            button.Interactable = false;
            button.OnClick.Add(card.OpenLink);
            var frame = UiKit.Fill(image.Transform, "YourRawImageFrame");
            var strip = UiKit.Node(frame.Transform, "YourRawImageName", new Vector2(0, -16), new Vector2(cardSize.X - 8, 28), UiAnchor.Bottom);
            UiKit.Sprite(strip, "white", Color.FromHex("#0C1118").WithAlpha(0.7f));
            UiKit.Label(strip.Transform, "YourRawImageNameText", RemoteCards[i].Name, Vector2.Zero, new Vector2(cardSize.X - 20, 26), 17, "bold",
                anchor: UiAnchor.Center).ShrinkToFit = true;
            // The strip and its text are wrapped in this frame so that one call hides both;
            // otherwise the game's name would stand over an empty slot.
            frame.SetActive(false);
        }
        return row;
    }

    /// <summary>A white play icon at the left of a button's caption.</summary>
    static void PlayIcon(UiButton button, string name)
    {
        var icon = UiKit.Node(button.Transform, name + "Icon", new Vector2(34, 0), new Vector2(28, 28), UiAnchor.Left);
        UiKit.Sprite(icon, "play", Color.White).PreserveAspect = true;
        // The icon is 28 wide and centred at 34, so it covers 20 to 48 from the left edge. The
        // padding shifts the caption away from it. A button without a label simply gets the icon.
        if (button.GetComponentInChildren<UiLabel>() is { } caption) caption.Padding = new Vector4(40, 0, 0, 0);
    }

    /// <summary>Dims a ladder rung's coin, amount and badge while the rung is shut, as the button's tint dims its face.</summary>
    sealed class RungLook : Behaviour
    {
        public UiButton? Button;
        /// <summary>
        /// The state last applied, or null before the first pass. Null equals neither true nor
        /// false, so the first Update with a button set always applies the look, even for a rung
        /// that starts shut.
        /// </summary>
        bool? _shown;

        protected override void Update()
        {
            if (Button is null || _shown == Button.Interactable) return;
            _shown = Button.Interactable;
            float alpha = Button.Interactable ? 1f : 0.4f;
            // The alpha is set outright and not multiplied, so repeated changes do not add up and
            // a reopened rung returns to full strength. A graphic given its own partial alpha
            // would lose it here. The button's target graphic is skipped because its tint already
            // dims it.
            foreach (var g in GetComponentsInChildren<UiGraphic>())
                if (g != Button.TargetGraphic) g.Color = g.Color.WithAlpha(alpha);
        }
    }

    /// <summary>The cross-promotion pictures of our other games, painted in code.</summary>
    static class Art
    {
        /// <summary>
        /// Size of each picture in pixels. Painter sizes its texture, clips and fills ridges by
        /// these values, while the shapes below use fixed coordinates that do not scale with them.
        /// </summary>
        const int W = 340, H = 380;

        /// <summary>
        /// The order of calls is the depth order. A ridge fills everything from its skyline to the
        /// bottom edge, so the far ridges with a small baseY must come first; drawn last, the one
        /// at 170 would bury the others. The vehicle follows the ridge it stands on.
        /// </summary>
        public static Texture Summit()
        {
            var p = new Painter("cp-summit", Color.FromHex("#FF9E5E"), Color.FromHex("#6B4C9A"));
            p.Disk(250, 120, 38, Color.FromHex("#FFE9A8"));
            p.Ridge(Color.FromHex("#8A5F9E"), 170, 60, 0.018f, 0.047f, 1.3f);
            p.Ridge(Color.FromHex("#5B3F78"), 215, 45, 0.026f, 0.061f, 4.1f);
            p.Ridge(Color.FromHex("#3A2A4F"), 275, 30, 0.012f, 0.09f, 2.2f);
            p.Vehicle(120, 284, Color.FromHex("#F28C28"), 1.1f);
            return p.Done();
        }

        public static Texture Harbor()
        {
            var p = new Painter("cp-harbor", Color.FromHex("#7CC4F2"), Color.FromHex("#D7F0FF"));
            p.Disk(70, 80, 30, Color.FromHex("#FFF6C8"));
            // An amplitude of 4 keeps this skyline between 226 and 234, which gives a nearly flat
            // band.
            p.Ridge(Color.FromHex("#2F7FB8"), 230, 4, 0.05f, 0.13f, 0.4f);
            string[] boxes = ["#E5484D", "#F2C230", "#3CC47C", "#2E6FD8", "#F28C28"];
            // Boxes are 42 wide on a pitch of 46. Their tops step through 262, 236 and 210 and
            // then repeat, and they all end at 290, where the ground rectangle starts. The sixth
            // box wraps round to the first colour.
            for (int i = 0; i < 6; i++)
                p.Rect(30 + i * 46, 262 - (i % 3) * 26, 72 + i * 46, 290, Color.FromHex(boxes[i % boxes.Length]));
            p.Rect(0, 290, W, H, Color.FromHex("#55606E"));
            p.Rect(250, 120, 262, 290, Color.FromHex("#F2C230"));
            p.Rect(200, 120, 330, 132, Color.FromHex("#F2C230"));
            p.Vehicle(230, 322, Color.FromHex("#2E6FD8"), 1.2f);
            return p.Done();
        }

        public static Texture Snowline()
        {
            var p = new Painter("cp-snowline", Color.FromHex("#9FC7E8"), Color.FromHex("#EAF4FB"));
            p.Ridge(Color.FromHex("#C9D9E8"), 180, 70, 0.02f, 0.05f, 0.7f);
            p.Ridge(Color.FromHex("#F4F8FC"), 250, 35, 0.017f, 0.041f, 3.3f);
            // The two remainders vary the row without random numbers: bases alternate between 262
            // and 276, and half widths run through 18, 24 and 30. The lowest trunk ends at 282,
            // above the white ridge painted next, whose skyline stays between 298 and 322.
            for (int i = 0; i < 7; i++) p.Pine(20 + i * 50, 262 + (i % 2) * 14, 18 + (i % 3) * 6, Color.FromHex("#2F5D4A"));
            p.Ridge(Color.White, 310, 12, 0.03f, 0.07f, 5.1f);
            p.Vehicle(175, 318, Color.FromHex("#E5484D"), 1.15f);
            return p.Done();
        }

        public static Texture Dunes()
        {
            var p = new Painter("cp-dunes", Color.FromHex("#FFCB6B"), Color.FromHex("#FF7A45"));
            p.Disk(170, 150, 54, Color.FromHex("#FFF1B8"));
            p.Ridge(Color.FromHex("#E8A25A"), 220, 40, 0.014f, 0.033f, 0.9f);
            p.Ridge(Color.FromHex("#D98943"), 265, 34, 0.02f, 0.05f, 2.7f);
            p.Ridge(Color.FromHex("#B86B2E"), 315, 22, 0.011f, 0.07f, 4.6f);
            p.Vehicle(210, 312, Color.FromHex("#2E6FD8"), 1f);
            return p.Done();
        }

        /// <summary>Layers drawn back to front with soft edges: a sky gradient, a sun, ridges, boxes, pines, a small off-roader.</summary>
        sealed class Painter
        {
            readonly Texture _t;

            public Painter(string name, Color skyTop, Color skyBottom)
            {
                _t = new Texture(W, H, name);
                for (int y = 0; y < H; y++)
                {
                    // Dividing by H - 1 makes the last row reach skyBottom exactly: y = 379 gives
                    // 1. The float literal matters, as integer division would give 0 for each row
                    // but the last.
                    var c = Color.Lerp(skyTop, skyBottom, y / (H - 1f));
                    for (int x = 0; x < W; x++) _t.SetPixel(x, y, c);
                }
            }

            /// <summary>
            /// Call this after the last shape: it tells the texture that its pixels have changed.
            /// </summary>
            public Texture Done()
            {
                _t.MarkChanged();
                return _t;
            }

            /// <summary>
            /// Mixes a colour into one pixel, with coverage as the share of the pixel the shape
            /// takes up. All shapes draw through here, so this is the one place that clips them,
            /// and they may run past the picture's edges.
            /// </summary>
            void Blend(int x, int y, Color c, float coverage)
            {
                // The cast turns a negative coordinate into a very large number, so -1 fails the
                // same test as a value beyond the far edge.
                if (coverage <= 0 || (uint)x >= W || (uint)y >= H) return;
                _t.SetPixel(x, y, coverage >= 1 ? c : Color.Lerp(_t.GetPixel(x, y), c, coverage));
            }

            public void Disk(float cx, float cy, float r, Color c)
            {
                // Coverage falls from 1 to 0 over one pixel around the rim. With r = 38, a pixel
                // centre 37.5 away is fully covered, one at 38 is half covered and one at 38.5 is
                // left alone. The margin of 2 makes sure the loop includes that soft rim.
                for (int y = (int)(cy - r - 2); y <= cy + r + 2; y++)
                    for (int x = (int)(cx - r - 2); x <= cx + r + 2; x++)
                        Blend(x, y, c, Math.Clamp(r - Vector2.Distance(new(x + 0.5f, y + 0.5f), new(cx, cy)) + 0.5f, 0, 1));
            }

            public void Ridge(Color c, float baseY, float amplitude, float f1, float f2, float phase)
            {
                for (int x = 0; x < W; x++)
                {
                    // The weights add up to 1, so the skyline stays within baseY plus or minus
                    // amplitude: 170 and 60 give 110 to 230. Rows count downwards, so a positive
                    // wave lifts the ridge. The second wave, with its own frequency and shifted
                    // phase, breaks up the regular shape.
                    float top = baseY - amplitude * (0.65f * MathF.Sin(x * f1 + phase) + 0.35f * MathF.Sin(x * f2 + phase * 2.3f));
                    // For top = 100.25 the loop starts at row 99 with coverage 0, row 100 gets
                    // 0.25 and row 101 onwards gets 1. The lower bound of 0 skips rows above the
                    // picture.
                    for (int y = Math.Max(0, (int)top - 1); y < H; y++) Blend(x, y, c, Math.Clamp(y + 0.5f - top, 0, 1));
                }
            }

            /// <summary>
            /// The right and bottom limits are exclusive, so rectangles that share an edge meet
            /// without overlapping. Edges are hard, and limits that are equal or reversed draw
            /// nothing.
            /// </summary>
            public void Rect(int x0, int y0, int x1, int y1, Color c)
            {
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++) Blend(x, y, c, 1);
            }

            public void Pine(float cx, float baseY, float half, Color c)
            {
                float height = half * 3.2f;
                for (int y = (int)(baseY - height); y < baseY; y++)
                {
                    // The half width grows evenly from 0 at the tip to half at the base. With half
                    // = 18 the tree is 57.6 high, and midway down w is 9. The trunk added below
                    // the crown reaches 6 pixels past baseY.
                    float w = half * (y - (baseY - height)) / height;
                    for (int x = (int)(cx - w - 1); x <= cx + w + 1; x++) Blend(x, y, c, Math.Clamp(w - MathF.Abs(x + 0.5f - cx) + 0.5f, 0, 1));
                }
                Rect((int)cx - 2, (int)baseY, (int)cx + 2, (int)baseY + 6, Color.FromHex("#5A3D2B"));
            }

            /// <summary>A little off-roader standing on <paramref name="groundY"/>, facing right.</summary>
            public void Vehicle(float cx, float groundY, Color body, float scale)
            {
                float s = scale;
                // Vehicle shapes are given relative to the centre and the ground line, with
                // negative values upwards. Edges that touch use the same argument, as with Y(-38)
                // for body and cab, so they round to the same pixel and leave no gap at any scale.
                int X(float v) => (int)(cx + v * s);
                int Y(float v) => (int)(groundY + v * s);
                Rect(X(-46), Y(-38), X(46), Y(-16), body);
                Rect(X(-30), Y(-60), X(16), Y(-38), body);
                Rect(X(-24), Y(-56), X(10), Y(-42), Color.FromHex("#BFE3FF"));
                Rect(X(-50), Y(-42), X(-30), Y(-38), Color.FromHex("#1C2430"));
                var tyre = Color.FromHex("#1C2430");
                var hub = Color.FromHex("#C9D1DC");
                // Wheels go last so that they cover the body's lower edge. Each is centred 14
                // units above the ground with a radius of 15, so it dips one scaled unit below
                // groundY. The hub must follow its tyre or it would be painted over.
                foreach (float wx in new[] { -28f, 28f })
                {
                    Disk(cx + wx * s, groundY - 14 * s, 15 * s, tyre);
                    Disk(cx + wx * s, groundY - 14 * s, 6 * s, hub);
                }
            }
        }
    }
}
