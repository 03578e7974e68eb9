using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The racecourse maps' heads-up display and result panel texts, in both languages the game ships.</summary>
public static class RaceTexts
{
    public const string Time = "RACE_TIME", Bands = "RACE_BANDS", StartHint = "RACE_START_HINT", Finished = "RACE_FINISHED";
    public const string YourTime = "RACE_YOUR_TIME", Damage = "RACE_DAMAGE", Bonus = "RACE_BONUS", Total = "RACE_TOTAL";
    public const string Restart = "RACE_RESTART", Main = "RACE_MAIN", Gold = "RACE_GOLD", Silver = "RACE_SILVER", Bronze = "RACE_BRONZE";

    public static void Register(Localization localization)
    {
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
        });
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
        });
    }
}
