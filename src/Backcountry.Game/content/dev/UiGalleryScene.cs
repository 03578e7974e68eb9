/*
 * Lays out a gallery of UI widgets and connects them to one GalleryController, which holds the
 * state behind them: the demo coin balance, the loaded ads, the banner and the loading countdown.
 * Build adds the controller first, and the card builders then store their widgets in its fields
 * and bind their buttons to its methods. Its Start reads those fields and starts both ad networks,
 * Update animates the gauges, and network callbacks come back as status notes or coins. The
 * dialog, toast, pause panel and ad page are built up front and shown on demand.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Platform.Ads;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Dev;

/// <summary>
/// "UiGallery": every widget of the toolkit and every piece of the UI kit on one screen, with buttons that open the
/// advertising overlays, so the look can be checked in a window and the widgets exercised by scenarios.
/// </summary>
public static class UiGalleryScene
{
    public const string Name = "UiGallery";

    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas(scene).Transform;
        UiKit.Background(canvas);
        UiKit.Title(canvas, "GalleryTitle", "UI Gallery", new Vector2(640, 58));
        var coins = UiKit.MoneyLabel(canvas, "CoinsTxt", "12,500", new Vector2(-140, 52), UiAnchor.TopRight);
        var settings = UiKit.IconButton(canvas, "Settings", "gear", new Vector2(110, 52), 64, anchor: UiAnchor.TopLeft);
        var pause = UiKit.IconButton(canvas, "Pause", "pause", new Vector2(190, 52), 64, anchor: UiAnchor.TopLeft);
        var adPieces = UiKit.IconButton(canvas, "AdPieces", "star", new Vector2(270, 52), 64, anchor: UiAnchor.TopLeft);

        // The controller must exist before the cards, because their builders write widgets into
        // its fields and bind buttons to its methods. Those fields must be filled by the time its
        // Start runs, since Start uses the slider and the volume read-out straight away.
        var controller = canvas.GameObject.AddComponent<GalleryController>();
        controller.Coins = coins;

        BuildButtonsCard(canvas, controller);
        BuildControlsCard(canvas, controller);
        BuildAdsCard(canvas, controller);
        BuildIconStrip(canvas);
        BuildTimers(canvas, controller);

        controller.Loading = UiKit.LoadingOverlay(canvas, "Loading", out controller.LoadingBar);
        // The price appears here as text and in Answer as the number 2500, so the two must change
        // together.
        controller.Dialog = UiKit.ConfirmDialog(canvas, "PurchaseDialog", "Buy the Ridge Runner for 2,500 coins?", "Confirm", "Cancel",
            () => controller.Answer(true), () => controller.Answer(false));
        controller.Toast = UiKit.Toast(canvas, "Toast");
        // All three pause buttons call ClosePause, so in the gallery Restart and Menu just resume,
        // like Continue.
        controller.PausePanel = UiKit.PausePanel(canvas, "PauseDialogue", "OnContinue", "Restart", "Menu",
            () => controller.ClosePause(), () => controller.ClosePause(), () => controller.ClosePause());

        // The retry button restarts the gallery through it.
        SceneLoaderKit.Build(scene, canvas);
        // The page comes back already built and inactive; the star button activates this same
        // object each time, so opening it creates nothing new.
        var page = BuildAdPiecesPage(scene, canvas);
        adPieces.OnClick.Add(() => page.SetActive(true));

        settings.OnClick.Add(controller.ToggleLanguage);
        pause.OnClick.Add(controller.OpenPause);
    }

    static void BuildButtonsCard(Transform canvas, GalleryController c)
    {
        var card = UiKit.Card(canvas, "ButtonsCard", "Buttons", new Vector2(224, 350), new Vector2(392, 440)).Transform;
        UiKit.PrimaryButton(card, "PrimaryButton", "Primary", new Vector2(0, 120), new Vector2(300, 68), () => c.Note("Primary clicked"), UiAnchor.Top);
        UiKit.SecondaryButton(card, "SecondaryButton", "Secondary", new Vector2(0, 200), new Vector2(300, 64), () => c.Note("Secondary clicked"), UiAnchor.Top);
        // There is no click handler to pass, as this sample shows the look of a button with
        // Interactable turned off.
        var disabled = UiKit.PrimaryButton(card, "DisabledButton", "Not interactable", new Vector2(0, 276), new Vector2(300, 64), null, UiAnchor.Top);
        disabled.Interactable = false;
        string[] icons = ["play", "home", "retry", "sound_on", "cart"];
        for (int i = 0; i < icons.Length; i++)
        {
            // Each handler needs its own copy of the name. A lambda using icons[i] would share the
            // loop variable, which is 5 once the loop ends, and every click would index past the
            // array.
            string icon = icons[i];
            // Centres are 72 apart starting at 52, so the five icons sit at x = 52, 124, 196, 268
            // and 340 within the 392-wide card.
            UiKit.IconButton(card, "Icon_" + icon, icon, new Vector2(52 + i * 72, 370), 60, () => c.Note(icon + " clicked"), primary: i == 0);
        }
    }

    static void BuildControlsCard(Transform canvas, GalleryController c)
    {
        var card = UiKit.Card(canvas, "ControlsCard", "Controls", new Vector2(640, 350), new Vector2(392, 440)).Transform;
        UiKit.Label(card, "VolumeCaption", "Sound", new Vector2(-110, 104), new Vector2(150, 30), 22, "bold", TextAlign.Left, anchor: UiAnchor.Top)
            .Key = "SOUND";
        // The read-out starts empty; OnVolume writes the percentage, first from the controller's
        // Start and then on slider changes.
        c.VolumeValue = UiKit.Label(card, "VolumeValue", "", new Vector2(130, 104), new Vector2(100, 30), 22, "bold", TextAlign.Right,
            UiKit.Palette.TextMuted, UiAnchor.Top);
        var sliderGo = UiKit.Node(card, "VolumeSlider", new Vector2(0, 142), new Vector2(320, 16), UiAnchor.Top);
        var slider = sliderGo.AddComponent<UiSlider>();
        slider.FillColor = UiKit.Palette.Primary;
        slider.OnChange.Add(c.OnVolume);
        c.Slider = slider;

        UiKit.Label(card, "ProgressCaption", "Progress bar", new Vector2(-70, 188), new Vector2(230, 30), 22, "bold", TextAlign.Left, anchor: UiAnchor.Top);
        var barGo = UiKit.Node(card, "DemoBar", new Vector2(0, 224), new Vector2(320, 24), UiAnchor.Top);
        c.Bar = barGo.AddComponent<UiProgressBar>();
        c.Bar.FillColor = UiKit.Palette.Success;

        // A fuel gauge: a sprite with a vertical fill, and a blinking star driven by an alpha tween.
        var gauge = UiKit.Node(card, "FuelGauge", new Vector2(-120, 318), new Vector2(44, 96), UiAnchor.Top);
        UiKit.Sprite(gauge, "rounded_small", new Color(0, 0, 0, 0.35f));
        // The fill is inset by 4 inside the gauge's dark backing, and the controller's Update
        // moves its vertical FillAmount to show the level.
        var fill = UiKit.Sprite(UiKit.Fill(gauge.Transform, "FuelFill", 4), "rounded_small", UiKit.Palette.Gold);
        fill.FillMethod = UiFillMethod.Vertical;
        c.Fuel = fill;
        var star = UiKit.Node(card, "BlinkStar", new Vector2(-40, 318), new Vector2(64, 64), UiAnchor.Top);
        UiKit.Sprite(star, "star", UiKit.Palette.Gold);
        var tween = star.AddComponent<TweenAlpha>();
        tween.From = 1; tween.To = 0.15f; tween.Duration = 0.8f; tween.Style = TweenStyle.PingPong;

        var wheel = UiKit.Node(card, "SteeringWheel", new Vector2(60, 318), new Vector2(84, 84), UiAnchor.Top);
        UiKit.Sprite(wheel, "steering_wheel", UiKit.Palette.Text);
        // The controller keeps the rectangle rather than the sprite, because Update turns the
        // wheel through RotationDegrees.
        c.Wheel = UiRect.Of(wheel);
        var pedals = UiKit.Node(card, "Pedals", new Vector2(146, 318), new Vector2(72, 90), UiAnchor.Top);
        UiKit.Sprite(UiKit.Node(pedals.Transform, "PedalBrake", new Vector2(-18, 10), new Vector2(44, 56), UiAnchor.Center), "pedal_brake", UiKit.Palette.TextMuted);
        UiKit.Sprite(UiKit.Node(pedals.Transform, "PedalGas", new Vector2(20, 0), new Vector2(40, 80), UiAnchor.Center), "pedal_gas", UiKit.Palette.Text);

        var wrap = UiKit.Label(card, "WrapSample", "Labels wrap inside their rectangle and can carry an outline.", new Vector2(0, 400),
            new Vector2(340, 50), 18, "regular", TextAlign.Center, UiKit.Palette.TextMuted, UiAnchor.Top);
        wrap.Wrap = true;
    }

    static void BuildAdsCard(Transform canvas, GalleryController c)
    {
        var card = UiKit.Card(canvas, "AdsCard", "Advertising", new Vector2(1056, 350), new Vector2(392, 440)).Transform;
        var size = new Vector2(164, 52);
        UiKit.SecondaryButton(card, "ShowInterstitial", "Interstitial", new Vector2(-88, 112), size, c.ShowInterstitial, UiAnchor.Top);
        UiKit.SecondaryButton(card, "ShowRewarded", "Rewarded", new Vector2(88, 112), size, c.ShowRewarded, UiAnchor.Top);
        // The two video buttons differ only in the placement they pass; ShowSecond handles both,
        // and OnFinished uses the placement to decide whether coins are due.
        UiKit.SecondaryButton(card, "ShowVideo", "Video", new Vector2(-88, 176), size, () => c.ShowSecond(SecondAdNetwork.DefaultPlacement), UiAnchor.Top);
        UiKit.SecondaryButton(card, "ShowRewardedVideo", "Rewarded video", new Vector2(88, 176), size,
            () => c.ShowSecond(SecondAdNetwork.RewardedPlacement), UiAnchor.Top);
        UiKit.SecondaryButton(card, "ToggleBanner", "Banner", new Vector2(-88, 240), size, c.ToggleBanner, UiAnchor.Top);
        UiKit.PrimaryButton(card, "OpenDialog", "Dialog", new Vector2(88, 240), size, c.OpenDialog, UiAnchor.Top);
        // The lambda looks up c.Toast at click time. Build assigns that field after this card is
        // made, so passing c.Toast's method directly would read a null here.
        UiKit.SecondaryButton(card, "ShowToast", "Toast", new Vector2(-88, 304), size, () => c.Toast.Show(c.Ui.Localization.Get("SETTING_SAVED")), UiAnchor.Top);
        UiKit.SecondaryButton(card, "ShowLoading", "Loading", new Vector2(88, 304), size, c.ShowLoading, UiAnchor.Top);

        var iconGo = UiKit.Node(card, "NativeIcon", new Vector2(-140, 380), new Vector2(64, 64), UiAnchor.Top);
        // The icon has no texture yet; the native ad callback in the controller's Start supplies
        // one when an ad arrives.
        c.NativeIcon = iconGo.AddComponent<UiTexture>();
        c.Status = UiKit.Label(card, "AdStatus", "Ads starting…", new Vector2(36, 380), new Vector2(270, 64), 17, "regular", TextAlign.Left,
            UiKit.Palette.TextMuted, UiAnchor.Top);
        c.Status.Wrap = true;
    }

    /// <summary>
    /// The two held-back buttons in the top bar, on keys of their own (the real gift's wait is left alone): a gift
    /// that opens after 20 seconds and comes back 20 seconds after each claim, and a retry button that restarts the gallery.
    /// </summary>
    static void BuildTimers(Transform canvas, GalleryController c)
    {
        var size = new Vector2(180, 56);
        // Both timers use gallery-specific keys, so waiting or claiming here does not touch a
        // timer stored under another key.
        TimerKit.HeldBackButton(canvas, "FreeGift", TimerTexts.FreeGift, "star", "GalleryGiftTimer", 20, new Vector2(410, 44),
            () => c.Note("Free gift claimed"), size: size);
        TimerKit.RetryButton(canvas, new Vector2(-370, 44), UiAnchor.TopRight, timerKey: "GalleryTryAgainTimer", size: size);
    }

    /// <summary>
    /// The advertising pieces a screen places (cash ladder, native icon, remote cards, the cross-promotion window),
    /// on a page of their own over the gallery, with the run's advertising object.
    /// </summary>
    static GameObject BuildAdPiecesPage(Scene scene, Transform canvas)
    {
        AdKit.Build(scene);
        var page = UiKit.Fill(canvas, "AdPiecesPage");
        UiRect.Of(page).Depth = 350;
        UiKit.Background(page.Transform, "AdPiecesBackground");
        // The page fills the canvas and carries a hit area of its own, so a tap between its
        // widgets has something to land on above the gallery.
        page.AddComponent<UiHitArea>();
        UiKit.Title(page.Transform, "AdPiecesTitle", "Advertising pieces", new Vector2(0, 58), 52, UiAnchor.Top);
        UiKit.IconButton(page.Transform, "CloseAdPieces", "arrow_left", new Vector2(64, 56), 72, () => page.SetActive(false));
        // The caption is passed empty because Keyed supplies it from the text key. With no AdCalls
        // instance the click does nothing.
        UiKit.SecondaryButton(page.Transform, "MoreGames", "", new Vector2(-150, 56), new Vector2(240, 64),
            () => Levelplay.AdCalls.instance?.CallCrossPromoAd(), UiAnchor.TopRight).Keyed(MenuTexts.MoreGames);
        AdKit.VideoLadder(page.Transform, new Vector2(60, -50));
        AdKit.NativeIcon(page.Transform, new Vector2(140, 300));
        AdKit.CrossPromoCards(page.Transform);
        // Hidden once complete. The star button in the top bar and the arrow on the page switch it
        // on and off, so its widgets persist between visits.
        page.SetActive(false);
        return page;
    }

    static void BuildIconStrip(Transform canvas)
    {
        var strip = UiKit.Panel(canvas, "IconStrip", new Vector2(0, -50), new Vector2(1224, 76), UiAnchor.Bottom).Transform;
        var names = UiAtlas.IconNames;
        // The names share 1180 units, which leaves 22 at each end of the 1224-wide strip. With 20
        // names the step is 59 and the centres run from 51.5 to 1172.5. From 27 names on, the step
        // falls below the 44-unit icon width and neighbours overlap.
        float step = 1180f / names.Length;
        for (int i = 0; i < names.Length; i++)
        {
            var go = UiKit.Node(strip, "Sprite_" + names[i], new Vector2(22 + step * (i + 0.5f), 38), new Vector2(44, 44));
            // White leaves the coin's own colours unchanged, while the other icons are tinted with
            // the text colour.
            var s = UiKit.Sprite(go, names[i], names[i] == "coin" ? Color.White : UiKit.Palette.Text);
            s.PreserveAspect = true;
        }
    }

    /// <summary>Drives the gallery: the animated bar, the slider read-out, the ads, the dialogs.</summary>
    sealed class GalleryController : Behaviour, ISecondAdNetworkListener
    {
        /// <summary>
        /// These widget fields are declared non-null but hold null until the builders assign them,
        /// so a new one must be set during Build, before Start or Update reads it.
        /// </summary>
        public UiLabel Coins = null!, VolumeValue = null!, Status = null!;
        public UiSlider Slider = null!;
        public UiProgressBar Bar = null!;
        public UiProgressBar LoadingBar = null!;
        public UiSprite Fuel = null!;
        public UiRect Wheel = null!;
        public UiTexture NativeIcon = null!;
        public GameObject Loading = null!, PausePanel = null!;
        public ConfirmDialogView Dialog = null!;
        public ToastView Toast = null!;

        /// <summary>
        /// Interstitial and rewarded stay null until the first network has initialised, and each is
        /// replaced by a fresh ad after closing. For the banner, null means that none is showing.
        /// </summary>
        InterstitialAd? _interstitial;
        RewardedAd? _rewarded;
        BannerAd? _banner;
        /// <summary>
        /// Must match the "12,500" that Build writes into the coin label, because the label is not
        /// refreshed from this field until the balance first changes.
        /// </summary>
        int _coins = 12500;
        /// <summary>
        /// Seconds left on the demo loading overlay. It runs from 2 down to -0.2, and the part
        /// below zero keeps the full bar visible briefly.
        /// </summary>
        float _loadingLeft;

        public UiSystem Ui => Runtime.Ui;
        Advertising Ads => Runtime.Ads;

        protected override void Start()
        {
            Slider.Value = Ui.SoundVolume;
            // Called directly so that the read-out is filled at start without depending on the
            // slider to raise its change event. It also writes the same volume back to the
            // preferences.
            OnVolume(Slider.Value);
            // Ads are requested inside this callback, once the network reports ready. Until then
            // the ad fields are null and the buttons answer with a "not loaded yet" note.
            Ads.First.Initialize(() =>
            {
                Note("First network ready");
                _interstitial = NewInterstitial();
                _rewarded = NewRewarded();
                var loader = Ads.First.CreateNativeIconLoader(UnitId("Native_Android", FirstAdNetwork.TestUnits.Native));
                // Subscribed before Load so that a quick answer is not missed. The texture and the
                // registered object belong together: the registered object is the one displaying
                // this ad's icon.
                loader.NativeAdLoaded += ad =>
                {
                    NativeIcon.Texture = ad.IconTexture;
                    ad.RegisterIconObject(NativeIcon.GameObject);
                    Note("Native icon ad loaded");
                };
                loader.Load();
            });
            // The listener is added before Initialize, so an error raised during initialisation
            // still reaches the status line.
            Ads.Second.AddListener(this);
            Ads.Second.Initialize(UnitId("SecondNetworkIdAndroid", "gallery"), testMode: true);
        }

        /// <summary>
        /// The network object belongs to the runtime, not to this scene. Without this removal it
        /// would go on calling a destroyed controller, and a restarted gallery would add a second
        /// listener beside it.
        /// </summary>
        protected override void OnDestroy() => Ads.Second.RemoveListener(this);

        protected override void Update()
        {
            float t = (float)Time.RealTime;
            // The bar fills in four seconds and starts over: at t = 5, 1.25 % 1 gives 0.25. The
            // value is set without notifying, as this is animation and not user input.
            Bar.SetValueWithoutNotify(t * 0.25f % 1f);
            // The sine keeps the gauge between 0.05 and 0.95, so it never looks quite empty or
            // full; one swing takes about seven seconds.
            Fuel.FillAmount = 0.5f + 0.45f * MathF.Sin(t * 0.9f);
            Wheel.RotationDegrees = 35 * MathF.Sin(t * 1.3f);
            // The overlay's active state doubles as the running flag, so the countdown stands
            // still while it is hidden.
            if (Loading.ActiveSelf)
            {
                // Unscaled time lets the countdown finish even while the pause panel holds the
                // time scale at zero.
                _loadingLeft -= Time.UnscaledDeltaTime;
                // Progress is the elapsed share of two seconds: 0.5 left gives 0.75. Clamping at
                // zero holds the bar at 1 during the last 0.2 seconds before the overlay closes.
                LoadingBar.Value = 1 - MathF.Max(0, _loadingLeft) / 2f;
                if (_loadingLeft <= -0.2f) Loading.SetActive(false);
            }
        }

        /// <summary>
        /// Shared outlet for button clicks and ad events: the status label shows the latest
        /// message, while the log keeps the sequence.
        /// </summary>
        public void Note(string text)
        {
            Status.Text = text;
            Log.Info("UiGallery: " + text);
        }

        /// <summary>
        /// Takes a volume from 0 to 1 and shows it as a whole percentage, so 0.456 reads 46%. The
        /// unrounded value is stored on each change, under the key the UI system defines for sound.
        /// </summary>
        public void OnVolume(float v)
        {
            VolumeValue.Text = $"{MathF.Round(v * 100):0}%";
            Runtime.Prefs.SetFloat(UiSystem.SoundKey, v);
        }

        public void ToggleLanguage()
        {
            var loc = Ui.Localization;
            // Any language other than English switches to English, so the toggle also works when
            // it starts from a third one.
            loc.Language = loc.Language == "English" ? "Spanish" : "English";
            Note("Language: " + loc.Language);
        }

        public void ShowInterstitial()
        {
            // The pattern fails both for null and for an ad still loading, so one branch covers
            // the time before initialisation and the time between ads.
            if (_interstitial is { IsLoaded: true }) _interstitial.Show();
            else Note("Interstitial not loaded yet");
        }

        public void ShowRewarded()
        {
            if (_rewarded is { IsLoaded: true }) _rewarded.Show();
            else Note("Rewarded ad not loaded yet");
        }

        /// <summary>
        /// Nothing is paid here; OnFinished later receives the placement with its result and
        /// decides about the coins.
        /// </summary>
        public void ShowSecond(string placement)
        {
            if (!Ads.Second.IsReady(placement)) Note($"Placement {placement} not ready");
            Ads.Second.Show(placement);
        }

        public void ToggleBanner()
        {
            // The field serves as the on/off state: the first press creates and loads a banner,
            // the next destroys it and clears the field so that another press can start afresh.
            if (_banner is null)
            {
                _banner = Ads.First.CreateBanner(UnitId("Banner_Android1", FirstAdNetwork.TestUnits.Banner), AdSize.Banner, AdPosition.Bottom);
                _banner.Loaded += () => Note("Banner loaded");
                _banner.FailedToLoad += e => Note("Banner failed: " + e);
                _banner.Load();
            }
            else
            {
                _banner.Destroy();
                _banner = null;
                Note("Banner removed");
            }
        }

        public void OpenDialog() => Dialog.Show();

        /// <summary>
        /// Both dialog buttons end here, and the dialog closes whatever the answer. From 12,500
        /// coins, five purchases bring the balance to zero; without ad rewards, a sixth
        /// confirmation shows the NOT_MONEY toast instead.
        /// </summary>
        public void Answer(bool confirm)
        {
            Dialog.Hide();
            if (confirm && _coins >= 2500)
            {
                _coins -= 2500;
                // The invariant culture keeps the comma separator in any system locale, as in
                // 10,000, and the final 0 in the format makes an empty balance print as 0.
                Coins.Text = _coins.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);
                Note("Bought for 2,500 coins");
            }
            else if (confirm) Toast.Show(Ui.Localization.Get("NOT_MONEY"));
            else Note("Purchase cancelled");
        }

        public void OpenPause()
        {
            PausePanel.SetActive(true);
            // The time scale outlives the panel, so whatever closes the panel has to go through
            // ClosePause or scaled time stays stopped.
            Time.TimeScale = 0;
        }

        public void ClosePause()
        {
            PausePanel.SetActive(false);
            Time.TimeScale = 1;
        }

        public void ShowLoading()
        {
            // Countdown and bar are reset before the overlay appears, so it never opens with the
            // last run's full bar. Calling this again while it is visible restarts the two
            // seconds.
            _loadingLeft = 2f;
            LoadingBar.Value = 0;
            Loading.SetActive(true);
        }

        InterstitialAd NewInterstitial()
        {
            var ad = Ads.First.CreateInterstitial(UnitId("Interstitial_Android", FirstAdNetwork.TestUnits.Interstitial));
            // An ad object serves for one showing, so closing it creates and loads the next, whose
            // own handler continues the chain.
            ad.Closed += () => { Note("Interstitial closed"); _interstitial = NewInterstitial(); };
            ad.FailedToLoad += e => Note("Interstitial failed: " + e);
            ad.Load();
            return ad;
        }

        RewardedAd NewRewarded()
        {
            var ad = Ads.First.CreateRewarded(UnitId("Rewarded_Android", FirstAdNetwork.TestUnits.Rewarded));
            // Coins are tied to the earned-reward event, not to closing, so an ad closed early
            // pays nothing. The reward carried by the event is ignored in favour of a fixed 200.
            ad.UserEarnedReward += _ => AddCoins(200, "Rewarded ad paid 200 coins");
            ad.Closed += () => _rewarded = NewRewarded();
            ad.FailedToLoad += e => Note("Rewarded failed: " + e);
            ad.Load();
            return ad;
        }

        /// <summary>
        /// Keeps balance, label and status line in step for both kinds of rewarded ad; changing
        /// _coins elsewhere means updating the label too, as Answer does.
        /// </summary>
        void AddCoins(int amount, string why)
        {
            _coins += amount;
            Coins.Text = _coins.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);
            Note(why);
        }

        /// <summary>
        /// Looks up a configured unit id by name and uses the given fallback when the result is
        /// empty, so the gallery can request ads without configured ids.
        /// </summary>
        string UnitId(string name, string fallback)
        {
            var id = Ads.Id(name);
            return id.Length > 0 ? id : fallback;
        }

        /// <summary>
        /// Nothing to do on readiness, because ShowSecond asks IsReady at the moment of the click.
        /// </summary>
        void ISecondAdNetworkListener.OnReady(string placementId) { }
        void ISecondAdNetworkListener.OnError(string message) => Note("Second network: " + message);
        void ISecondAdNetworkListener.OnStarted(string placementId) { }

        void ISecondAdNetworkListener.OnFinished(string placementId, ShowResult result)
        {
            // Both conditions matter: a rewarded video that was not watched to the end, or a
            // finished one on another placement, is just noted and pays nothing.
            if (result == ShowResult.Finished && placementId == SecondAdNetwork.RewardedPlacement) AddCoins(300, "Rewarded video paid 300 coins");
            else Note($"Placement {placementId}: {result}");
        }
    }
}
