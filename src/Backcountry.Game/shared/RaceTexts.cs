/*
 * Supplies the wording of the racecourse display, the time bonus bands and the result panel.
 * Register adds an English and a Spanish table, keyed by the constants, to the given localization,
 * and must run before the keys are looked up. Only Band and Seconds take arguments.
 */
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The racecourse maps' heads-up display and result panel texts, in both languages the game ships.</summary>
public static class RaceTexts
{
    /// <summary>
    /// Bands is the heading above the list of time bonuses, while each row of that list is
    /// formatted with Band.
    /// </summary>
    public const string Time = "RACE_TIME", Bands = "RACE_BANDS", StartHint = "RACE_START_HINT", Finished = "RACE_FINISHED";
    public const string YourTime = "RACE_YOUR_TIME", Damage = "RACE_DAMAGE", Bonus = "RACE_BONUS", Total = "RACE_TOTAL";
    /// <summary>
    /// The medal names hold no time or bonus, so those have to come from a Band text beside them.
    /// </summary>
    public const string Restart = "RACE_RESTART", Main = "RACE_MAIN", Gold = "RACE_GOLD", Silver = "RACE_SILVER", Bronze = "RACE_BRONZE";
    /// <summary>A time band: {0} its bound in seconds, {1} its bonus; a run's time in seconds; the leaderboard button.</summary>
    public const string Band = "RACE_BAND", Seconds = "RACE_SECONDS", SendScore = "RACE_SEND_SCORE", Error = "RACE_ERROR";

    /// <summary>
    /// Both languages are added in the same call and share one set of keys.
    /// </summary>
    public static void Register(Localization localization)
    {
        // Band puts the bound before the bonus: 90 and 500 give "90sc : 500". The unit is part of
        // the text, so pass bare seconds.
        localization.AddTable("English", new Dictionary<string, string>
        {
            [Time] = "TIME",
            [Bands] = "TIME BONUS",
            [StartHint] = "Cross the start line to start the clock",
            [Finished] = "FINISH!",
            [YourTime] = "Your time",
            [Damage] = "Damage",
            [Bonus] = "Time bonus",
            [Total] = "Total",
            [Restart] = "Race again",
            [Main] = "Garage",
            [Gold] = "Gold",
            [Silver] = "Silver",
            [Bronze] = "Bronze",
            [Band] = "{0}sc : {1}",
            [Seconds] = "{0}sc",
            [SendScore] = "SEND SCORE",
            [Error] = "ERROR",
        });
        // The unit is written differently here, "90 s : 500", which is why callers should use Band
        // and Seconds and not append a unit themselves.
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [Time] = "TIEMPO",
            [Bands] = "PREMIO POR TIEMPO",
            [StartHint] = "Cruza la salida para poner en marcha el reloj",
            [Finished] = "¡META!",
            [YourTime] = "Tu tiempo",
            [Damage] = "Daños",
            [Bonus] = "Premio por tiempo",
            [Total] = "Total",
            [Restart] = "Otra carrera",
            [Main] = "Garaje",
            [Gold] = "Oro",
            [Silver] = "Plata",
            [Bronze] = "Bronce",
            [Band] = "{0} s : {1}",
            [Seconds] = "{0} s",
            [SendScore] = "ENVIAR PUNTUACIÓN",
            [Error] = "ERROR",
        });
    }
}
