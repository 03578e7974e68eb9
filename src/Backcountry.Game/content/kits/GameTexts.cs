/*
 * Declares the text keys of the shared screens as constants and supplies their English and Spanish
 * wording. One call to Register fills a Localization: it first passes the object to the other text
 * classes, which add their own entries, then adds two tables built from the constants here.
 * Nothing is kept in this class, so the texts live only in the Localization that was passed in. A
 * new text needs a constant and an entry in both tables, because the compiler does not check that
 * the two match.
 */
using Backcountry.Engine.UI;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The game's own texts by key, in every language the game ships, added to the toolkit's localization. Screens give
/// their labels these keys (<see cref="UiLabel.Key"/>) or format them with <see cref="Localization.Format"/>, so the
/// language chosen anywhere ("Language" preference) reaches every screen.
/// </summary>
public static class GameTexts
{
    /// <summary>
    /// The three save messages cover different cases: with this key and the next nothing is saved
    /// for the whole run, while SAVE_FAILED reports one failed save and says the earlier progress
    /// is kept.
    /// </summary>
    public const string SaveOffOtherCopy = "SAVE_OFF_OTHER_COPY";
    public const string SaveOffFolder = "SAVE_OFF_FOLDER";
    public const string SaveFailed = "SAVE_FAILED";
    public const string Tagline = "TAGLINE";
    public const string Preparing = "PREPARING_FILES";
    public const string PrivacyHeading = "PRIVACY_HEADING";
    public const string PrivacyText = "PRIVACY_TEXT";
    public const string PrivacyAccept = "PRIVACY_ACCEPT";
    public const string PrivacyPolicy = "PRIVACY_POLICY";
    public const string Quit = "QUIT";
    public const string Garage = "GARAGE";
    public const string MainMenu = "MAIN_MENU";
    /// <summary>
    /// The text has a {0} slot to be filled by formatting. With the On text in it, English reads
    /// "Music: On" and Spanish "Música: Sí".
    /// </summary>
    public const string MusicState = "MUSIC_STATE";
    public const string SoundState = "SOUND_STATE";
    /// <summary>
    /// Worded to fit after a colon in the music and sound texts, which is why Spanish has "Sí" and
    /// "No" here; check both sentences before rewording.
    /// </summary>
    public const string On = "ON";
    public const string Off = "OFF";
    public const string LevelsOpen = "LEVELS_OPEN";
    /// <summary>
    /// Each table gives its language's own name for itself, so the Spanish entry is "Español"
    /// although its table is registered as "Spanish".
    /// </summary>
    public const string LanguageName = "LANGUAGE_NAME";
    public const string SandboxTitle = "SANDBOX_TITLE";
    public const string SandboxHint = "SANDBOX_HINT";
    public const string Honk = "HONK";

    /// <summary>
    /// Must run on a Localization before screens look up these keys in it.
    /// </summary>
    public static void Register(Localization localization)
    {
        // GarageDriveTexts, for one, adds to the same "English" and "Spanish" tables as the code
        // below, so a key should be unique across these classes and not just within one.
        MenuTexts.Register(localization);
        TimerTexts.Register(localization);
        AdTexts.Register(localization);
        SelectionTexts.Register(localization);
        ObjectiveTexts.Register(localization);
        VehicleTexts.Register(localization);
        LevelTexts.Register(localization);
        GarageTexts.Register(localization);
        HubTexts.Register(localization);
        PromptTexts.Register(localization);
        MissionTexts.Register(localization);
        NumberedLevelTexts.Register(localization);
        GarageDriveTexts.Register(localization);
        FreeDriveTexts.Register(localization);
        RaceTexts.Register(localization);
        UpdateTexts.Register(localization);
        // The index initializer overwrites silently: if two constants had the same string value,
        // the later entry would replace the earlier one without an error.
        localization.AddTable("English", new Dictionary<string, string>
        {
            [SaveOffOtherCopy] = "Another copy of the game is running. Progress made here will not be saved this run.",
            [SaveOffFolder] = "The save folder cannot be written. Progress will not be saved this run.",
            [SaveFailed] = "Saving failed (is the disk full?). Your last saved progress is kept.",
            [Tagline] = "Off-road driving",
            [Preparing] = "Preparing game files",
            [PrivacyHeading] = "Your privacy",
            [PrivacyText] = "We keep your progress and settings on this computer and count how often the game starts, to make it better. " +
                            "Read how we handle your data in our privacy policy. Continue to accept it.",
            [PrivacyAccept] = "Accept and continue",
            [PrivacyPolicy] = "Privacy policy",
            [Quit] = "Quit",
            [Garage] = "GARAGE",
            [MainMenu] = "Main menu",
            [MusicState] = "Music: {0}",
            [SoundState] = "Sound: {0}",
            [On] = "On",
            [Off] = "Off",
            [LevelsOpen] = "Levels open: {0}",
            [LanguageName] = "English",
            [SandboxTitle] = "BACKCOUNTRY SANDBOX",
            [SandboxHint] = "Arrows / WASD drive · Esc quits",
            [Honk] = "HONK",
        });
        // Holds the same keys as the English table, and a translation must keep each {0}, or the
        // formatted value would vanish from the sentence.
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [SaveOffOtherCopy] = "Hay otra copia del juego abierta. El progreso de esta partida no se guardará.",
            [SaveOffFolder] = "No se puede escribir en la carpeta de guardado. El progreso de esta partida no se guardará.",
            [SaveFailed] = "No se pudo guardar (¿disco lleno?). Se conserva tu último progreso guardado.",
            [Tagline] = "Conducción todoterreno",
            [Preparing] = "Preparando los archivos del juego",
            [PrivacyHeading] = "Tu privacidad",
            [PrivacyText] = "Guardamos tu progreso y tus ajustes en este ordenador y contamos cuántas veces se inicia el juego, para mejorarlo. " +
                            "Lee cómo tratamos tus datos en nuestra política de privacidad. Continúa para aceptarla.",
            [PrivacyAccept] = "Aceptar y continuar",
            [PrivacyPolicy] = "Política de privacidad",
            [Quit] = "Salir",
            [Garage] = "GARAJE",
            [MainMenu] = "Menú principal",
            [MusicState] = "Música: {0}",
            [SoundState] = "Sonido: {0}",
            [On] = "Sí",
            [Off] = "No",
            [LevelsOpen] = "Niveles abiertos: {0}",
            [LanguageName] = "Español",
            [SandboxTitle] = "BACKCOUNTRY: ZONA DE PRUEBAS",
            [SandboxHint] = "Flechas / WASD conducen · Esc sale",
            [Honk] = "BOCINA",
        });
    }
}
