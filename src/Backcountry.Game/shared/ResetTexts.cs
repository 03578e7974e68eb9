using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The notices of a vehicle put back on its wheels by itself, in both languages.</summary>
public static class ResetTexts
{
    public const string Overturned = "RESET_OVERTURNED", OffTheMap = "RESET_OFF_MAP";

    public static void Register(Localization localization)
    {
        localization.AddTable("English", new Dictionary<string, string>
        {
            [Overturned] = "Upside down: back on your wheels",
            [OffTheMap] = "Off the track: back where you were",
        });
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [Overturned] = "Volcado: de nuevo sobre las ruedas",
            [OffTheMap] = "Fuera de la pista: de vuelta donde estabas",
        });
    }
}
