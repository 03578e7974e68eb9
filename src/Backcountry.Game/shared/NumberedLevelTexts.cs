using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The texts of the numbered levels' result panels, in both languages the game ships.</summary>
public static class NumberedLevelTexts
{
    public const string Complete = "NL_COMPLETE", Bonus = "NL_BONUS", Penalty = "NL_PENALTY", Total = "NL_TOTAL", Next = "NL_NEXT",
        Restart = "NL_RESTART", Hub = "NL_HUB", Double = "NL_DOUBLE", AllDone = "NL_ALL_DONE", AllDoneText = "NL_ALL_DONE_TEXT", Progress = "NL_PROGRESS";

    public static void Register(Localization localization)
    {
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
        });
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
        });
    }
}
