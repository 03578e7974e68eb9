/*
 * Supplies the wording of the numbered levels' result panel and of the damage cost shown while
 * driving. Register adds an English and a Spanish table, keyed by the constants, to the
 * localization passed in, and must run before those keys are looked up. The summary sentences
 * share one argument order, so a caller can pass the same five values and choose only the key.
 */
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The texts of the numbered levels' result panels, in both languages the game ships.</summary>
public static class NumberedLevelTexts
{
    /// <summary>
    /// These are fixed labels and sentences without placeholders. The level count in AllDone and
    /// the "x2" in Double are written into the texts, so a change of either rule means editing both
    /// languages.
    /// </summary>
    public const string Complete = "NL_COMPLETE", Bonus = "NL_BONUS", Penalty = "NL_PENALTY", Total = "NL_TOTAL", Next = "NL_NEXT",
        Restart = "NL_RESTART", Hub = "NL_HUB", Double = "NL_DOUBLE", AllDone = "NL_ALL_DONE", AllDoneText = "NL_ALL_DONE_TEXT", Progress = "NL_PROGRESS";
    /// <summary>The running damage cost on the heads-up display ({0} coins) and the success panel's sum in words: {0} bonus,
    /// {1} penalty, {2} damage points, {3} coins paid or taken, {4} coins per point.</summary>
    public const string RunningDamage = "NL_RUNNING_DAMAGE", SummaryClean = "NL_SUMMARY_CLEAN", SummaryGain = "NL_SUMMARY_GAIN",
        SummaryLoss = "NL_SUMMARY_LOSS";

    /// <summary>
    /// Fills both languages in one call, so neither is left without these keys.
    /// </summary>
    public static void Register(Localization localization)
    {
        // Placeholders follow the sentence, not their numbers. With a bonus of 500 and 20 points
        // at 10 coins, SummaryGain reads "Bonus 500 less 200 for 20 damage points (10 coins each):
        // you earn 300 coins." With 60 points the damage costs 600, and SummaryLoss needs {3} as a
        // positive 100, because its words already say the coins are taken.
        localization.AddTable("English", new Dictionary<string, string>
        {
            [Complete] = "Level complete!",
            [Bonus] = "Vehicle bonus",
            [Penalty] = "Damage penalty",
            [Total] = "Coins earned",
            [Next] = "Next",
            [Restart] = "Restart",
            [Hub] = "Garage",
            [Double] = "Watch a video: coins x2",
            [AllDone] = "All 100 levels done!",
            [Progress] = "Levels open",
            [AllDoneText] = "You have driven every road. The garage waits with the maps and the racecourse.",
            [RunningDamage] = "Damage cost: {0}",
            [SummaryClean] = "No damage: the vehicle's bonus of {0} coins is yours.",
            [SummaryGain] = "Bonus {0} less {1} for {2} damage points ({4} coins each): you earn {3} coins.",
            [SummaryLoss] = "The damage ({2} points at {4} coins each) cost {1}, more than the bonus of {0}: {3} coins are taken from your balance.",
        });
        // A translation may reorder the placeholders but must keep each one's meaning: {3} is
        // still the coins paid or taken and {4} the coins per point.
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [Complete] = "¡Nivel completado!",
            [Bonus] = "Bono del vehículo",
            [Penalty] = "Penalización por daños",
            [Total] = "Monedas ganadas",
            [Next] = "Siguiente",
            [Restart] = "Reiniciar",
            [Hub] = "Garaje",
            [Double] = "Mira un vídeo: monedas x2",
            [AllDone] = "¡Los 100 niveles superados!",
            [Progress] = "Niveles abiertos",
            [AllDoneText] = "Has recorrido todos los caminos. El garaje te espera con los mapas y el circuito.",
            [RunningDamage] = "Coste de daños: {0}",
            [SummaryClean] = "Sin daños: el bono del vehículo de {0} monedas es tuyo.",
            [SummaryGain] = "Bono {0} menos {1} por {2} puntos de daño ({4} monedas cada uno): ganas {3} monedas.",
            [SummaryLoss] = "Los daños ({2} puntos a {4} monedas cada uno) costaron {1}, más que el bono de {0}: se restan {3} monedas de tu saldo.",
        });
    }
}
