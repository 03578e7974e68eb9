/*
 * Supplies the wording of the rating and exit prompts. Register adds an English and a Spanish
 * table, keyed by the constants, to the given localization, and has to run before a prompt looks
 * its texts up.
 */
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>Texts of the rating, exit and message prompts, in English and Spanish.</summary>
public static class PromptTexts
{
    public const string RateTitle = "RATE_TITLE";
    public const string RateText = "RATE_TEXT";
    public const string RateNow = "RATE_NOW";
    public const string RateLater = "RATE_LATER";
    /// <summary>
    /// MenuTexts uses this same key with the same wording, so both places must change together.
    /// </summary>
    public const string RateUs = "RATE_US";
    /// <summary>
    /// The reward is part of the text, not an argument, so it does not follow the amount actually
    /// paid; a new amount has to be typed into both tables.
    /// </summary>
    public const string RateForCoins = "RATE_FOR_COINS";
    public const string ExitQuestion = "EXIT_QUESTION";
    public const string ExitTitle = "EXIT_TITLE";

    public static void Register(Localization localization)
    {
        localization.AddTable("English", new Dictionary<string, string>
        {
            [RateTitle] = "Enjoying Backcountry?",
            [RateText] = "If you like the game, take a moment to rate it. Every rating helps us build more trails!",
            [RateNow] = "Rate now",
            [RateLater] = "Later",
            [RateUs] = "Rate us",
            [RateForCoins] = "Rate +10,000",
            [ExitTitle] = "Leaving?",
            [ExitQuestion] = "Do you really want to quit the game?",
        });
        // The reward is grouped by hand with a full stop, "+10.000", because a number written into
        // the text is not formatted by the localization.
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [RateTitle] = "¿Te gusta Backcountry?",
            [RateText] = "Si te gusta el juego, dedica un momento a valorarlo. ¡Cada valoración nos ayuda a crear más rutas!",
            [RateNow] = "Valorar",
            [RateLater] = "Más tarde",
            [RateUs] = "Valóranos",
            [RateForCoins] = "Valora +10.000",
            [ExitTitle] = "¿Te vas?",
            [ExitQuestion] = "¿Seguro que quieres salir del juego?",
        });
    }
}
