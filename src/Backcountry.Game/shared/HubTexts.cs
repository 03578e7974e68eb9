/*
 * Names the hub's texts by constant keys and gives Localization their English and Spanish wording.
 * Code that shows a text refers to it by its key, so the wording can change in the tables without
 * touching that code. Register has to run before these keys can be resolved from the tables given
 * here. Some texts are format patterns with numbered placeholders, and their callers must supply
 * the arguments in the order the pattern expects.
 */
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The garage hub's texts, in both languages the game ships.</summary>
public static class HubTexts
{
    public const string ComingSoon = "HUB_COMING_SOON";
    public const string Free = "HUB_FREE";
    /// <summary>The buy button's caption for a vehicle given away.</summary>
    public const string GetFree = "HUB_GET_FREE", GetFreeQuestion = "HUB_GET_FREE_QUESTION";
    /// <summary>
    /// A pattern with two arguments, the item's name first and the price second: "Truck" and 500
    /// give a question about buying "Truck" for 500 coins. GetFreeQuestion takes the name alone,
    /// since there is no price to show.
    /// </summary>
    public const string BuyQuestion = "HUB_BUY_QUESTION";
    /// <summary>The toolkit's own message for a short balance.</summary>
    public const string NotMoney = "NOT_MONEY";
    public const string Buy = "HUB_BUY";
    public const string Play = "HUB_PLAY";
    public const string LevelBonus = "HUB_LEVEL_BONUS";
    public const string Price = "HUB_PRICE";
    public const string Owned = "HUB_OWNED";
    public const string WhereTo = "HUB_WHERE_TO";
    public const string Challenge = "HUB_CHALLENGE";
    /// <summary>
    /// The total of 100 is written into the sentence, and again into LevelsOpen, in both languages.
    /// A different number of levels therefore means editing four strings, as nothing here computes
    /// it.
    /// </summary>
    public const string ChallengeHint = "HUB_CHALLENGE_HINT";
    public const string Missions = "HUB_MISSIONS";
    public const string MissionsHint = "HUB_MISSIONS_HINT";
    public const string RealMaps = "HUB_REAL_MAPS";
    /// <summary>
    /// The count of four courses is spelled out as a word in both tables, so adding or removing a
    /// course means rewording both.
    /// </summary>
    public const string RealMapsHint = "HUB_REAL_MAPS_HINT";
    public const string FreeDrive1 = "HUB_FREE_DRIVE_1";
    public const string FreeDrive2 = "HUB_FREE_DRIVE_2";
    public const string FreeDriveHint = "HUB_FREE_DRIVE_HINT";
    /// <summary>
    /// Reads "Paint &amp; tuning", which is wider than GarageTexts.Tuning, so the two keys are not
    /// interchangeable although the constants share a name.
    /// </summary>
    public const string Tuning = "HUB_TUNING";
    public const string TuningHint = "HUB_TUNING_HINT";
    public const string Settings = "HUB_SETTINGS";
    public const string MoreSettings = "HUB_MORE_SETTINGS";
    /// <summary>
    /// The text ends in a colon and has no placeholder, so whatever is to follow it must be
    /// appended by the caller; formatting it with an argument would drop the argument.
    /// </summary>
    public const string ScreenshotSaved = "HUB_SCREENSHOT_SAVED";
    public const string FpsCaption = "HUB_FPS";
    public const string Back = "HUB_BACK";
    public const string Preparing = "HUB_PREPARING";
    /// <summary>
    /// Takes one argument, the number of open levels: 7 gives "Levels open: 7 of 100". Only the
    /// first number is variable.
    /// </summary>
    public const string LevelsOpen = "HUB_LEVELS_OPEN";
    public const string MissionMaps = "HUB_MISSION_MAPS";
    public const string BonusMaps = "HUB_BONUS_MAPS";
    /// <summary>
    /// The key value writes LANDSPACE as one word although the constant is spelled LandSpace. Use
    /// the constant, because a key rebuilt by splitting the name at its capitals would not match.
    /// </summary>
    public const string LandSpace1 = "HUB_LANDSPACE_1";
    public const string LandSpace2 = "HUB_LANDSPACE_2";
    public const string LandSpace3 = "HUB_LANDSPACE_3";
    /// <summary>
    /// Each hint's key is its place's key with _HINT added, so HUB_FOREST_1 pairs with
    /// HUB_FOREST_1_HINT. The LandSpace hints follow the same pattern; keep it when adding a place,
    /// so that title and hint stay easy to match.
    /// </summary>
    public const string Forest1Hint = "HUB_FOREST_1_HINT", Forest2Hint = "HUB_FOREST_2_HINT", Forest3Hint = "HUB_FOREST_3_HINT",
        Forest4Hint = "HUB_FOREST_4_HINT";
    public const string LandSpace1Hint = "HUB_LANDSPACE_1_HINT", LandSpace2Hint = "HUB_LANDSPACE_2_HINT", LandSpace3Hint = "HUB_LANDSPACE_3_HINT";
    /// <summary>
    /// The three bonus maps have their own titles but share a single hint, so its wording has to
    /// fit all of them.
    /// </summary>
    public const string Bonus1 = "HUB_BONUS_1", Bonus2 = "HUB_BONUS_2", Bonus3 = "HUB_BONUS_3", BonusHint = "HUB_BONUS_HINT";
    public const string Forest1 = "HUB_FOREST_1";
    public const string Forest2 = "HUB_FOREST_2";
    public const string Forest3 = "HUB_FOREST_3";
    public const string Forest4 = "HUB_FOREST_4";
    public const string Developer = "HUB_DEVELOPER";
    public const string MenuMode = "HUB_MENU_MODE";

    /// <summary>
    /// Adds an entry in both languages for each key of this class except NotMoney, whose text is
    /// not set here. That key belongs to the toolkit, so its value must stay exactly as the toolkit
    /// spells it.
    /// </summary>
    public static void Register(Localization localization)
    {
        // The entries are written with the indexer, so a key listed twice would not throw: the
        // later line would silently replace the earlier one. Check for an existing line before
        // adding another.
        localization.AddTable("English", new Dictionary<string, string>
        {
            [ComingSoon] = "Coming soon: this place is still being built",
            [Free] = "Free",
            [BuyQuestion] = "Buy “{0}” for {1} coins?",
            [GetFree] = "Get it free",
            [GetFreeQuestion] = "Take “{0}” for free?",
            [Buy] = "BUY",
            [Play] = "PLAY",
            [LevelBonus] = "Level bonus",
            [Price] = "Price",
            [Owned] = "In your garage",
            [WhereTo] = "Where to?",
            [Challenge] = "Challenge",
            [ChallengeHint] = "100 levels, one after another",
            [Missions] = "Missions",
            [MissionsHint] = "Haul loads on open maps",
            [RealMaps] = "Racecourses",
            [RealMapsHint] = "Beat the clock on four courses",
            [FreeDrive1] = "Free drive: Pine Valley",
            [FreeDrive2] = "Free drive: Red Canyon",
            [FreeDriveHint] = "No clock, no rules",
            [Tuning] = "Paint & tuning",
            [TuningHint] = "Colours, springs and tyres",
            [MoreSettings] = "Controls and graphics", [Settings] = "Settings",
            [ScreenshotSaved] = "Picture saved:", [FpsCaption] = "fps",
            [Back] = "Back",
            [Preparing] = "Opening the garage…",
            [LevelsOpen] = "Levels open: {0} of 100",
            [MissionMaps] = "Mission maps",
            [BonusMaps] = "Bonus maps",
            [LandSpace1] = "Farm Valley",
            [LandSpace2] = "Lumber Camp",
            [LandSpace3] = "Mountain Quarry",
            [LandSpace1Hint] = "Hay, apples and milk to the mill", [LandSpace2Hint] = "Logs from the landings to the sawmill",
            [LandSpace3Hint] = "Stone and gravel down the mountain",
            [Bonus1] = "Lakeside Boat Haul", [Bonus2] = "Canyon Pipe Run", [Bonus3] = "Snowfield Generator",
            [BonusHint] = "Bring the load home in one piece",
            [Forest1Hint] = "Summer pines on a dirt loop", [Forest2Hint] = "Autumn birches at dusk",
            [Forest3Hint] = "A red-rock gully in the haze", [Forest4Hint] = "Switchbacks up into the snow",
            [Forest1] = "Pine Loop",
            [Forest2] = "Birch Run",
            [Forest3] = "Fern Gully",
            [Forest4] = "Cedar Climb",
            [Developer] = "Developer",
            [MenuMode] = "Main menu",
        });
        // The keys must mirror the English table, and each pattern must keep the same placeholder
        // numbers, because a caller passes the same arguments in either language. The numbers may
        // change places within a sentence if the grammar asks for it.
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [ComingSoon] = "Muy pronto: este lugar aún se está construyendo",
            [Free] = "Gratis",
            [BuyQuestion] = "¿Comprar «{0}» por {1} monedas?",
            [GetFree] = "Llévatelo gratis",
            [GetFreeQuestion] = "¿Te llevas «{0}» gratis?",
            [Buy] = "COMPRAR",
            [Play] = "JUGAR",
            [LevelBonus] = "Bono por nivel",
            [Price] = "Precio",
            [Owned] = "En tu garaje",
            [WhereTo] = "¿Adónde vamos?",
            [Challenge] = "Desafío",
            [ChallengeHint] = "100 niveles, uno tras otro",
            [Missions] = "Misiones",
            [MissionsHint] = "Transporta cargas en mapas abiertos",
            [RealMaps] = "Circuitos",
            [RealMapsHint] = "Gana al reloj en cuatro circuitos",
            [FreeDrive1] = "Libre: Valle de Pinos",
            [FreeDrive2] = "Libre: Cañón Rojo",
            [FreeDriveHint] = "Sin reloj ni reglas",
            [Tuning] = "Pintura y puesta a punto",
            [TuningHint] = "Colores, muelles y neumáticos",
            [MoreSettings] = "Controles y gráficos", [Settings] = "Ajustes",
            [ScreenshotSaved] = "Imagen guardada:", [FpsCaption] = "fps",
            [Back] = "Atrás",
            [Preparing] = "Abriendo el garaje…",
            [LevelsOpen] = "Niveles abiertos: {0} de 100",
            [MissionMaps] = "Mapas de misión",
            [BonusMaps] = "Mapas de bonificación",
            [LandSpace1] = "Valle de la Granja",
            [LandSpace2] = "Campamento Maderero",
            [LandSpace3] = "Cantera de Montaña",
            [LandSpace1Hint] = "Heno, manzanas y leche al molino", [LandSpace2Hint] = "Troncos del bosque al aserradero",
            [LandSpace3Hint] = "Piedra y grava montaña abajo",
            [Bonus1] = "Barca al Lago", [Bonus2] = "Tubería del Cañón", [Bonus3] = "Generador en la Nieve",
            [BonusHint] = "Lleva la carga entera a casa",
            [Forest1Hint] = "Pinos de verano en un lazo de tierra", [Forest2Hint] = "Abedules de otoño al atardecer",
            [Forest3Hint] = "Un barranco de roca roja en la bruma", [Forest4Hint] = "Curvas cerradas hacia la nieve",
            [Forest1] = "Lazo de Pinos",
            [Forest2] = "Senda de Abedules",
            [Forest3] = "Barranco de Helechos",
            [Forest4] = "Subida de Cedros",
            [Developer] = "Desarrollo",
            [MenuMode] = "Menú principal",
        });
    }
}
