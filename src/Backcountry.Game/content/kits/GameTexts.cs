using Backcountry.Engine.UI;

namespace Backcountry.Game.Content.Kits;

/// <summary>The game's own texts by key, in every language the game ships, added to the toolkit's localization.</summary>
public static class GameTexts
{
    public const string SaveOffOtherCopy = "SAVE_OFF_OTHER_COPY";
    public const string SaveOffFolder = "SAVE_OFF_FOLDER";
    public const string SaveFailed = "SAVE_FAILED";

    public static void Register(Localization localization)
    {
        localization.AddTable("English", new Dictionary<string, string>
        {
            [SaveOffOtherCopy] = "Another copy of the game is running. Progress made here will not be saved this run.",
            [SaveOffFolder] = "The save folder cannot be written. Progress will not be saved this run.",
            [SaveFailed] = "Saving failed (is the disk full?). Your last saved progress is kept.",
        });
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [SaveOffOtherCopy] = "Hay otra copia del juego abierta. El progreso de esta partida no se guardará.",
            [SaveOffFolder] = "No se puede escribir en la carpeta de guardado. El progreso de esta partida no se guardará.",
            [SaveFailed] = "No se pudo guardar (¿disco lleno?). Se conserva tu último progreso guardado.",
        });
    }
}
