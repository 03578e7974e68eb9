/*
 * Gathers all the wording the game registers and adds it to one Localization. Register first hands
 * the localization to each feature's own text class, then adds the English and Spanish tables of
 * the texts kept here: save notices, the privacy page, sound switches and general menu words. The
 * constants are the keys shared by the tables and the code that shows a text. Where a text has
 * placeholders, both languages must use the same numbers for the same values, though the sentence
 * around them may differ.
 */
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>
/// The game's own texts by key, in every language the game ships, added to the toolkit's localization. Screens give
/// their labels these keys (<see cref="UiLabel.Key"/>) or format them with <see cref="Localization.Format"/>, so the
/// language chosen anywhere ("Language" preference) reaches every screen.
/// </summary>
public static class GameTexts
{
    /// <summary>
    /// The SaveOff texts tell the player that nothing more is saved for the whole run, each with
    /// its own cause: another copy running, a folder that cannot be written, a full disk.
    /// </summary>
    public const string SaveOffOtherCopy = "SAVE_OFF_OTHER_COPY";
    public const string SaveOffFolder = "SAVE_OFF_FOLDER";
    /// <summary>
    /// Unlike the SaveOff texts, this reports one failed save and says that the last saved progress
    /// is kept; it does not say that saving has stopped.
    /// </summary>
    public const string SaveFailed = "SAVE_FAILED";
    public const string SaveOffDiskFull = "SAVE_OFF_DISK_FULL";
    /// <summary>
    /// For a partial loss, where the readable entries were kept. PrefsFileLost is for the whole
    /// file being unreadable, and also says that the damaged file was kept.
    /// </summary>
    public const string PrefsEntriesLost = "PREFS_ENTRIES_LOST";
    public const string PrefsFileLost = "PREFS_FILE_LOST";
    public const string Tagline = "TAGLINE";
    public const string Preparing = "PREPARING_FILES";
    public const string PrivacyHeading = "PRIVACY_HEADING";
    /// <summary>
    /// States what is sent, to whom and when: the country and platform, once per install and with
    /// each purchase. If that behaviour changes, this text must change with it in both languages.
    /// </summary>
    public const string PrivacyText = "PRIVACY_TEXT";
    public const string PrivacyAccept = "PRIVACY_ACCEPT";
    public const string PrivacyPolicy = "PRIVACY_POLICY";
    public const string Quit = "QUIT";
    public const string Garage = "GARAGE";
    public const string MainMenu = "MAIN_MENU";
    /// <summary>
    /// Goes with MusicOn and MusicOff, while SoundState goes with On and Off: Spanish needs
    /// "Música: Activada" but "Sonido: Activado". English has the same words for both pairs.
    /// </summary>
    public const string MusicState = "MUSIC_STATE";
    public const string SoundState = "SOUND_STATE";
    public const string On = "ON";
    public const string Off = "OFF";
    /// <summary>The music switch's state: Spanish agrees the word with "la música".</summary>
    public const string MusicOn = "MUSIC_ON", MusicOff = "MUSIC_OFF";
    public const string LevelsOpen = "LEVELS_OPEN";
    /// <summary>
    /// Each table gives its own language's name in that language, "English" or "Español".
    /// </summary>
    public const string LanguageName = "LANGUAGE_NAME";
    public const string SandboxTitle = "SANDBOX_TITLE";
    /// <summary>
    /// The keys are written into the text itself, so a change to the sandbox's keys means editing
    /// both tables.
    /// </summary>
    public const string SandboxHint = "SANDBOX_HINT";
    public const string Honk = "HONK";

    // The game database's notices (SaveNotice.ShowDatabaseNotice).
    public const string SaveDbDamaged = "SAVE_DB_DAMAGED";
    /// <summary>
    /// Here the file is left untouched and the run is not saved; with SaveDbDamaged the file is set
    /// aside under the name in {0} and a new save begins.
    /// </summary>
    public const string SaveDbUnusable = "SAVE_DB_UNUSABLE";
    /// <summary>
    /// For a busy file that could still be copied, so the player has their progress.
    /// SaveDbBusyFresh is for one that could not be read at all yet.
    /// </summary>
    public const string SaveDbBusyCopy = "SAVE_DB_BUSY_COPY";
    public const string SaveDbBusyFresh = "SAVE_DB_BUSY_FRESH";
    /// <summary>
    /// Says that progress is loaded and saving works again. SaveDbFreeAgainLost is for when what
    /// was done in the meantime had to be dropped.
    /// </summary>
    public const string SaveDbFreeAgain = "SAVE_DB_FREE_AGAIN";
    public const string SaveDbFreeAgainLost = "SAVE_DB_FREE_AGAIN_LOST";
    /// <summary>
    /// Concerns a single refused write: nothing changed, and the player may try again.
    /// </summary>
    public const string SaveDbWriteBusy = "SAVE_DB_WRITE_BUSY";
    /// <summary>
    /// {0} is the balance now shown and {1} the name the old save was kept under;
    /// SaveDbCoinUnreadable takes the same two in the same order.
    /// </summary>
    public const string SaveDbCoinTooLarge = "SAVE_DB_COIN_TOO_LARGE";
    public const string SaveDbCoinUnreadable = "SAVE_DB_COIN_UNREADABLE";

    /// <summary>
    /// Call it before any screen looks up a text.
    /// </summary>
    public static void Register(Localization localization)
    {
        // A new text class must be added to this list, or its keys never reach the localization
        // from here. They all add to the same two languages, so a key should be unique across the
        // classes; prefixes such as CP_, FD_ and CONTROLS_ help with that.
        NumberFormats.Register(localization);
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
        ResetTexts.Register(localization);
        ControlsTexts.Register(localization);
        HudTexts.Register(localization);
        RaceTexts.Register(localization);
        UpdateTexts.Register(localization);
        ReplayTexts.Register(localization);
        SoundTexts.Register(localization);
        // PrivacyText is joined from several pieces, each ending in a space except the last;
        // without those spaces words would run together.
        localization.AddTable("English", new Dictionary<string, string>
        {
            [SaveOffOtherCopy] = "Another copy of the game is running. Progress made here will not be saved this run.",
            [SaveOffFolder] = "The save folder cannot be written. Progress will not be saved this run.",
            [SaveFailed] = "Saving failed (is the disk full?). Your last saved progress is kept.",
            [SaveOffDiskFull] = "The disk is full. Progress will not be saved this run.",
            [PrefsEntriesLost] = "Some saved settings and progress could not be read and were reset. Everything else was kept.",
            [PrefsFileLost] = "Your saved settings and progress could not be read and were reset. The damaged file was kept.",
            [Tagline] = "Off-road driving",
            [Preparing] = "Preparing game files",
            [PrivacyHeading] = "Your privacy",
            [PrivacyText] = "Your progress and settings stay on this computer. If you accept, the game asks a location service for your " +
                            "country, which sends it your internet address, and sends that country with the platform to our reporting server " +
                            "once per install and with each purchase. Details are in our privacy policy.",
            [PrivacyAccept] = "Accept and continue",
            [PrivacyPolicy] = "Privacy policy",
            [Quit] = "Quit",
            [Garage] = "GARAGE",
            [MainMenu] = "Main menu",
            [MusicState] = "Music: {0}",
            [SoundState] = "Sound: {0}",
            [On] = "On",
            [Off] = "Off",
            [MusicOn] = "On",
            [MusicOff] = "Off",
            [LevelsOpen] = "Levels open: {0}",
            [LanguageName] = "English",
            [SandboxTitle] = "BACKCOUNTRY SANDBOX",
            [SandboxHint] = "Arrows / WASD drive · Esc quits",
            [Honk] = "HONK",
            [SaveDbDamaged] = "Your save file was damaged and could not be read. It was kept as {0}, and a new save was started.",
            [SaveDbUnusable] = "Your save file cannot be opened. It was left as it is; progress made this run is not saved.",
            [SaveDbBusyCopy] = "Another program is using your save file. You play from a copy of it; progress is saved once the file is free.",
            [SaveDbBusyFresh] = "Another program is using your save file, so it cannot be read yet. It is loaded as soon as it is free.",
            [SaveDbFreeAgain] = "Your save file is free again. Your progress is loaded and saved as usual.",
            [SaveDbFreeAgainLost] = "Your save file is free again and your saved progress is loaded. What you did while it was in use could not be kept.",
            [SaveDbWriteBusy] = "Another program is using your save file, so this was not saved. Nothing changed; try again in a moment.",
            [SaveDbCoinTooLarge] = "Your saved coin balance is larger than the game can hold; it is shown as {0}. The old save was kept as {1}.",
            [SaveDbCoinUnreadable] = "Your saved coin balance could not be read; it starts again at {0}. The old save was kept as {1}.",
        });
        // Needs every key of the English table. MusicOn and MusicOff differ from On and Off only
        // here, so merging the pairs would look right in English and break the Spanish agreement.
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [SaveOffOtherCopy] = "Hay otra copia del juego abierta. El progreso de esta partida no se guardará.",
            [SaveOffFolder] = "No se puede escribir en la carpeta de guardado. El progreso de esta partida no se guardará.",
            [SaveFailed] = "No se pudo guardar (¿disco lleno?). Se conserva tu último progreso guardado.",
            [SaveOffDiskFull] = "El disco está lleno. El progreso de esta partida no se guardará.",
            [PrefsEntriesLost] = "Algunos ajustes y avances guardados no se pudieron leer y se restablecieron. Todo lo demás se conservó.",
            [PrefsFileLost] = "No se pudieron leer tus ajustes y avances guardados y se restablecieron. Se conservó el archivo dañado.",
            [Tagline] = "Conducción todoterreno",
            [Preparing] = "Preparando los archivos del juego",
            [PrivacyHeading] = "Tu privacidad",
            [PrivacyText] = "Tu progreso y tus ajustes se quedan en este ordenador. Si aceptas, el juego pide tu país a un servicio de " +
                            "localización, que recibe así tu dirección de internet, y envía ese país con la plataforma a nuestro servidor de " +
                            "informes una vez por instalación y con cada compra. Los detalles están en nuestra política de privacidad.",
            [PrivacyAccept] = "Aceptar y continuar",
            [PrivacyPolicy] = "Política de privacidad",
            [Quit] = "Salir",
            [Garage] = "GARAJE",
            [MainMenu] = "Menú principal",
            [MusicState] = "Música: {0}",
            [SoundState] = "Sonido: {0}",
            [On] = "Activado",
            [Off] = "Desactivado",
            [MusicOn] = "Activada",
            [MusicOff] = "Desactivada",
            [LevelsOpen] = "Niveles abiertos: {0}",
            [LanguageName] = "Español",
            [SandboxTitle] = "BACKCOUNTRY: ZONA DE PRUEBAS",
            [SandboxHint] = "Flechas / WASD conducen · Esc sale",
            [Honk] = "BOCINA",
            [SaveDbDamaged] = "Tu partida guardada estaba dañada y no se pudo leer. Se conservó como {0} y se empezó una partida nueva.",
            [SaveDbUnusable] = "No se puede abrir tu partida guardada. Se dejó como estaba; el progreso de esta partida no se guardará.",
            [SaveDbBusyCopy] = "Otro programa está usando tu partida guardada. Juegas con una copia; el progreso se guardará cuando quede libre.",
            [SaveDbBusyFresh] = "Otro programa está usando tu partida guardada y aún no se puede leer. Se cargará en cuanto quede libre.",
            [SaveDbFreeAgain] = "Tu partida guardada vuelve a estar libre. Tu progreso está cargado y se guarda como siempre.",
            [SaveDbFreeAgainLost] = "Tu partida guardada vuelve a estar libre y tu progreso guardado está cargado. Lo hecho mientras estaba en uso no se pudo conservar.",
            [SaveDbWriteBusy] = "Otro programa está usando tu partida guardada, así que esto no se guardó. No cambió nada; inténtalo de nuevo en un momento.",
            [SaveDbCoinTooLarge] = "Tu saldo de monedas guardado es mayor de lo que admite el juego; se muestra como {0}. La partida anterior se conservó como {1}.",
            [SaveDbCoinUnreadable] = "No se pudo leer tu saldo de monedas guardado; vuelve a empezar en {0}. La partida anterior se conservó como {1}.",
        });
    }
}
