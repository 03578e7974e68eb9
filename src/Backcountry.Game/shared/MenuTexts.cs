/*
 * Supplies the menu screens' wording by key, so that callers name a text through a constant and
 * never hold the sentence itself. Register builds one dictionary per language from those constants
 * and hands both to the localization it is given; nothing is stored here. A text can be looked up
 * only after Register has run on that localization. Both tables cover the same constants, and a
 * new text needs a constant plus an entry in each.
 */
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The menu flow's texts by key, in both languages the game ships.</summary>
public static class MenuTexts
{
    public const string FreeCash = "FREE_CASH";
    public const string ChooseMode = "CHOOSE_MODE";
    public const string ChooseLevel = "CHOOSE_LEVEL";
    public const string ChooseVehicle = "CHOOSE_VEHICLE";
    /// <summary>
    /// Each mode has a pair of keys: its name here and its one-line description under the same key
    /// plus "_HINT", as in MODE_PARKING and MODE_PARKING_HINT.
    /// </summary>
    public const string Checkpoint = "MODE_CHECKPOINT", FreeMode = "MODE_FREE", Transport = "MODE_TRANSPORT",
        Derby = "MODE_DERBY", FreeDrive = "MODE_FREE_DRIVE", Parking = "MODE_PARKING";
    public const string CheckpointHint = "MODE_CHECKPOINT_HINT", FreeModeHint = "MODE_FREE_HINT", TransportHint = "MODE_TRANSPORT_HINT",
        DerbyHint = "MODE_DERBY_HINT", FreeDriveHint = "MODE_FREE_DRIVE_HINT", ParkingHint = "MODE_PARKING_HINT";
    public const string Unlock = "UNLOCK_WITH_VIDEO";
    /// <summary>
    /// Takes one argument, the number to show: 3 gives "Level 3" in English and "Nivel 3" in
    /// Spanish. The number is printed as passed, so a caller holding a zero-based index must add
    /// one first.
    /// </summary>
    public const string Level = "LEVEL_N";
    public const string Drive = "DRIVE";
    public const string NotEnoughCash = "NOT_ENOUGH_CASH";
    public const string NotEnoughCashHint = "NOT_ENOUGH_CASH_HINT";
    public const string EarnCash = "EARN_CASH";
    public const string Owned = "OWNED";
    public const string ExitQuestion = "EXIT_QUESTION";
    /// <summary>
    /// The three grades are adjectives for the Quality heading, so the Spanish ones are masculine
    /// plural to agree with "Gráficos". Reusing them beside another noun could break that
    /// agreement.
    /// </summary>
    public const string Quality = "QUALITY", Low = "LOW", Medium = "MEDIUM", High = "HIGH";
    public const string Environment = "ENVIRONMENT", Snow = "SNOW", Forest = "FOREST";
    /// <summary>
    /// PromptTexts declares the same RATE_US key with the same wording in both languages, so a
    /// change to this text has to be made there too.
    /// </summary>
    public const string MoreGames = "MORE_GAMES", RateUs = "RATE_US", OurGames = "OUR_GAMES";
    /// <summary>
    /// The key's name and its text differ here: READY is shown as "PLAY" in English and "JUGAR" in
    /// Spanish.
    /// </summary>
    public const string TryAgain = "TRY_AGAIN", Ready = "READY";

    /// <summary>
    /// Adds the tables to the passed localization under the language names "English" and "Spanish".
    /// </summary>
    public static void Register(Localization localization)
    {
        // The indexer form of the initializer overwrites on a repeated key instead of throwing, so
        // a constant listed twice silently keeps the later text.
        localization.AddTable("English", new Dictionary<string, string>
        {
            [FreeCash] = "Free cash",
            [ChooseMode] = "CHOOSE A MODE",
            [ChooseLevel] = "CHOOSE A LEVEL",
            [ChooseVehicle] = "CHOOSE YOUR RIDE",
            [Checkpoint] = "Checkpoint race", [FreeMode] = "Free mode", [Transport] = "Transport",
            [Derby] = "Demolition derby", [FreeDrive] = "Free drive map", [Parking] = "Parking",
            [CheckpointHint] = "Beat the clock through every gate", [FreeModeHint] = "Roam the hills, mind the fuel",
            [TransportHint] = "Haul the cargo without dropping it", [DerbyHint] = "Wreck every rival in the arena",
            [FreeDriveHint] = "The open map of the garage", [ParkingHint] = "Park in the marked bay",
            [Unlock] = "Watch to unlock",
            [Level] = "Level {0}",
            [Drive] = "DRIVE",
            [NotEnoughCash] = "Not enough cash",
            [NotEnoughCashHint] = "Finish levels or watch a video to earn more cash.",
            [EarnCash] = "Earn cash",
            [Owned] = "Owned",
            [ExitQuestion] = "Leave the game?",
            [Quality] = "Graphics", [Low] = "Low", [Medium] = "Medium", [High] = "High",
            [Environment] = "Scenery", [Snow] = "Snow", [Forest] = "Forest",
            [MoreGames] = "More games", [RateUs] = "Rate us", [OurGames] = "Our games",
            [TryAgain] = "TRY AGAIN", [Ready] = "PLAY",
        });
        // Must hold the same keys and the same placeholders as the English table, since callers
        // pass the same arguments whatever the language. "Spanish" is also the name NumberFormats
        // registers its format under, so the two spellings have to stay equal.
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [FreeCash] = "Dinero gratis",
            [ChooseMode] = "ELIGE UN MODO",
            [ChooseLevel] = "ELIGE UN NIVEL",
            [ChooseVehicle] = "ELIGE TU VEHÍCULO",
            [Checkpoint] = "Carrera de puntos", [FreeMode] = "Modo libre", [Transport] = "Transporte",
            [Derby] = "Derbi de choques", [FreeDrive] = "Mapa libre", [Parking] = "Aparcamiento",
            [CheckpointHint] = "Cruza cada puerta contra el reloj", [FreeModeHint] = "Recorre las colinas, vigila el combustible",
            [TransportHint] = "Lleva la carga sin perderla", [DerbyHint] = "Destroza a todos los rivales",
            [FreeDriveHint] = "El mapa abierto del garaje", [ParkingHint] = "Aparca en la plaza marcada",
            [Unlock] = "Ver para desbloquear",
            [Level] = "Nivel {0}",
            [Drive] = "CONDUCIR",
            [NotEnoughCash] = "No tienes suficiente dinero",
            [NotEnoughCashHint] = "Supera niveles o mira un vídeo para ganar más dinero.",
            [EarnCash] = "Ganar dinero",
            [Owned] = "Tuyo",
            [ExitQuestion] = "¿Salir del juego?",
            [Quality] = "Gráficos", [Low] = "Bajos", [Medium] = "Medios", [High] = "Altos",
            [Environment] = "Paisaje", [Snow] = "Nieve", [Forest] = "Bosque",
            [MoreGames] = "Más juegos", [RateUs] = "Valóranos", [OurGames] = "Nuestros juegos",
            [TryAgain] = "REINTENTAR", [Ready] = "JUGAR",
        });
    }
}
