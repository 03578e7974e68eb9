/*
 * Lays out two cards of buttons and routes several of the presses through PromptsController, a
 * behaviour on the canvas that holds the popups and the screenshot component. The controller is
 * added early so that buttons can take its methods, and Build sets its RateUs, Exit and Shooter
 * fields last; the handlers read them unchecked, but only when a press happens. The message
 * buttons bypass the controller and go to NativeMessage.instance. Coins flow the other way: the
 * controller polls the balance and rewrites the label when it changes.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Online;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Dev;

/// <summary>
/// "PromptsDev": the rating popup, the rating and rate-for-coins buttons, the exit confirmation, the message box and
/// the frame-rate readout on one screen, with buttons that open each, so their look can be checked and scenarios can
/// press them. Uses the run's game database for the coin balance.
/// </summary>
public static class PromptsDevScene
{
    public const string Name = "PromptsDev";

    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas(scene).Transform;
        UiKit.Background(canvas);
        UiKit.Title(canvas, "PromptsTitle", "Prompts", new Vector2(0, 62), 56, UiAnchor.Top);
        var coins = UiKit.MoneyLabel(canvas, "CoinsTxt", "", new Vector2(-160, 56), UiAnchor.TopRight, width: 240);
        PromptKit.Fps(canvas, new Vector2(200, 56));

        var controller = canvas.GameObject.AddComponent<PromptsController>();
        controller.Coins = coins;

        var card = UiKit.Card(canvas, "OpenCard", "Open a prompt", new Vector2(410, 400), new Vector2(420, 470)).Transform;
        var size = new Vector2(340, 60);
        UiKit.PrimaryButton(card, "ShowRateUs", "Rating popup", new Vector2(0, 112), size, controller.ShowRateUs, UiAnchor.Top);
        UiKit.SecondaryButton(card, "ShowExit", "Exit confirmation", new Vector2(0, 184), size, controller.ShowExit, UiAnchor.Top);
        // The instance is looked up on each press and not here, since PromptKit.Message is called
        // only at the end of Build. With no instance the press does nothing.
        UiKit.SecondaryButton(card, "ShowNotMoney", "Message: not enough coins", new Vector2(0, 256), size,
            () => NativeMessage.instance?.ShowMessageKey("NOT_MONEY"), UiAnchor.Top);
        UiKit.SecondaryButton(card, "ShowSaved", "Message: settings saved", new Vector2(0, 328), size,
            () => NativeMessage.instance?.ShowMessageKey("SETTING_SAVED"), UiAnchor.Top);
        UiKit.SecondaryButton(card, "TakeScreenshot", "Screenshot", new Vector2(0, 400), size, controller.TakeScreenshot, UiAnchor.Top);

        var placed = UiKit.Card(canvas, "PlacedCard", "On a screen", new Vector2(870, 400), new Vector2(420, 470)).Transform;
        UiKit.Label(placed, "RateButtonCaption", "Rating button", new Vector2(0, 100), new Vector2(360, 28), 20, "bold",
            color: UiKit.Palette.TextMuted, anchor: UiAnchor.Top);
        PromptKit.RateButton(placed, "RateUs", new Vector2(0, 148), UiAnchor.Top, new Vector2(240, 64));
        UiKit.Label(placed, "RateForCoinsCaption", "Rate for coins (pays once)", new Vector2(0, 216), new Vector2(360, 28), 20, "bold",
            color: UiKit.Palette.TextMuted, anchor: UiAnchor.Top);
        PromptKit.RateForCoins(placed, new Vector2(0, 264), UiAnchor.Top);
        UiKit.Label(placed, "LanguageCaption", "Language", new Vector2(0, 332), new Vector2(360, 28), 20, "bold",
            color: UiKit.Palette.TextMuted, anchor: UiAnchor.Top);
        UiKit.SecondaryButton(placed, "ToggleLanguage", "", new Vector2(0, 380), new Vector2(240, 60), controller.ToggleLanguage, UiAnchor.Top)
            .Keyed(GameTexts.LanguageName);

        controller.Shooter = canvas.GameObject.AddComponent<VartomiScreenShoot>();
        controller.RateUs = PromptKit.RateUs(canvas);
        controller.Exit = PromptKit.Exit(canvas, null, new Vector2(64, 56));
        PromptKit.Message(canvas);
    }

    sealed class PromptsController : Behaviour
    {
        public UiLabel Coins = null!;
        public GUIRateUsPopup RateUs = null!;
        public GUIExitSystem Exit = null!;
        public VartomiScreenShoot Shooter = null!;
        /// <summary>
        /// Starts at a value no ordinary balance has, so the first Update writes the label even
        /// when the balance is 0; starting at 0 would leave it blank.
        /// </summary>
        int _shown = int.MinValue;

        protected override void Start() => DatabaseTemplate.EnsureDatabase(Runtime);

        protected override void Update()
        {
            // A missing database counts as 0 coins. Comparing with the last shown value avoids
            // formatting and setting the label on every frame.
            int coins = GameDB.instance?._GetCoin() ?? 0;
            if (coins == _shown) return;
            _shown = coins;
            Coins.Text = CoinFormat.Format(coins);
        }

        /// <summary>
        /// Does nothing if the popup has no panel, but RateUs itself must already be set.
        /// </summary>
        public void ShowRateUs() => RateUs.RtUspanel?.SetActive(true);
        public void ShowExit() => Exit.OpenPopup();
        /// <summary>
        /// Only raises a flag on the shooter; no capture happens inside this call.
        /// </summary>
        public void TakeScreenshot() => Shooter.oneShoot = true;

        public void ToggleLanguage()
        {
            var loc = Runtime.Ui.Localization;
            // Any language other than English switches to English, so from a third language the
            // presses give English, then Spanish, and never lead back to it.
            loc.Language = loc.Language == "English" ? "Spanish" : "English";
        }
    }
}
