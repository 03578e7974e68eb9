/*
 * Supplies the wording for mission maps and bonus levels: map names, hitching hints, outcome
 * messages and the result panel. Callers use the constants as keys, and Register fills an English
 * and a Spanish dictionary from them and adds both to the given localization. It has to run before
 * any of these keys is looked up there. Only the open-mission count and the bonus payment take an
 * argument; the other texts are shown as they stand.
 */
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The texts of the mission maps and bonus levels, in both languages the game ships.</summary>
public static class MissionTexts
{
    /// <summary>
    /// Map names carry the MAP_ prefix, while the other keys here start with MISSION_ or BONUS_,
    /// which keeps them apart from other text classes that add to the same language.
    /// </summary>
    public const string FarmValley = "MAP_FARM_VALLEY", LumberCamp = "MAP_LUMBER_CAMP", MountainQuarry = "MAP_MOUNTAIN_QUARRY";
    public const string LakesideHaul = "MAP_LAKESIDE_HAUL", CanyonPipeRun = "MAP_CANYON_PIPE_RUN", SnowfieldGenerator = "MAP_SNOWFIELD_GENERATOR";
    /// <summary>
    /// CargoLost gives the reason for a failure and MissionFailed only the headline, so the two can
    /// be shown together.
    /// </summary>
    public const string MissionComplete = "MISSION_COMPLETE", MissionFailed = "MISSION_FAILED", CargoLost = "MISSION_CARGO_LOST";
    /// <summary>The warning shown while a towed load is close to shifting.</summary>
    public const string SlowDown = "MISSION_SLOW_DOWN";
    /// <summary>The missions still open on a mission map ({0}).</summary>
    public const string MissionsOpen = "MISSION_OPEN_COUNT";
    /// <summary>
    /// The result keys are row labels without placeholders, so the figures beside them have to be
    /// drawn as separate texts.
    /// </summary>
    public const string ResultTitle = "MISSION_RESULT_TITLE", ResultTotal = "MISSION_RESULT_TOTAL", ResultSuccess = "MISSION_RESULT_SUCCESS",
        ResultError = "MISSION_RESULT_ERROR", ResultBonus = "MISSION_RESULT_BONUS", Home = "MISSION_HOME", Restart = "MISSION_RESTART";
    /// <summary>
    /// HitchFacing explains why driving at a trailer head-on does not hitch it: the vehicle must
    /// pass the trailer's nose going the same way. Hint describes the normal approach, and
    /// BonusHint states the goal of a bonus level.
    /// </summary>
    public const string Hint = "MISSION_HINT", BonusHint = "BONUS_HINT", HitchFacing = "MISSION_HITCH_FACING";
    /// <summary>
    /// BonusPaid takes the coins as {0} and writes the plus sign itself, so pass an unsigned
    /// amount: 500 gives "+500 coins".
    /// </summary>
    public const string BonusDelivered = "BONUS_DELIVERED", BonusPaid = "BONUS_PAID", BonusLost = "BONUS_LOST", BonusLostHint = "BONUS_LOST_HINT";

    /// <summary>
    /// Adds one table per language and keeps no reference to either of them.
    /// </summary>
    public static void Register(Localization localization)
    {
        // A repeated key here would replace the earlier text without an error, because the entries
        // are set through the indexer.
        localization.AddTable("English", new Dictionary<string, string>
        {
            [FarmValley] = "Farm Valley",
            [LumberCamp] = "Lumber Camp",
            [MountainQuarry] = "Mountain Quarry",
            [LakesideHaul] = "Lakeside Boat Haul",
            [CanyonPipeRun] = "Canyon Pipe Run",
            [SnowfieldGenerator] = "Snowfield Generator",
            [MissionComplete] = "MISSION COMPLETE",
            [MissionFailed] = "MISSION FAILED",
            [CargoLost] = "The cargo fell off the trailer",
            [SlowDown] = "Slow down! The load is shifting",
            [ResultTitle] = "MISSIONS OVER",
            [ResultTotal] = "Missions",
            [ResultSuccess] = "Delivered",
            [ResultError] = "Failed",
            [ResultBonus] = "Coins earned",
            [Home] = "Garage",
            [Restart] = "Play again",
            [Hint] = "Drive slowly past a trailer's nose to hitch it, then follow the arrow",
            [BonusHint] = "Hitch the trailer and bring the load home in one piece",
            [HitchFacing] = "Facing the trailer, it will not hitch: turn round and pass its nose going its way",
            [BonusDelivered] = "DELIVERED!",
            [BonusPaid] = "+{0} coins",
            [BonusLost] = "LOAD LOST",
            [BonusLostHint] = "The load touched the ground.",
            [MissionsOpen] = "MISSIONS : {0}",
        });
        // Mirrors the English table key for key. {0} must stay in BonusPaid and MissionsOpen, or
        // the Spanish text would drop the number.
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [FarmValley] = "Valle de la Granja",
            [LumberCamp] = "Campamento Maderero",
            [MountainQuarry] = "Cantera de Montaña",
            [LakesideHaul] = "Barca al Lago",
            [CanyonPipeRun] = "Tubería del Cañón",
            [SnowfieldGenerator] = "Generador en la Nieve",
            [MissionComplete] = "MISIÓN CUMPLIDA",
            [MissionFailed] = "MISIÓN FALLIDA",
            [CargoLost] = "La carga se cayó del remolque",
            [SlowDown] = "¡Más despacio! La carga se mueve",
            [ResultTitle] = "FIN DE LAS MISIONES",
            [ResultTotal] = "Misiones",
            [ResultSuccess] = "Entregadas",
            [ResultError] = "Fallidas",
            [ResultBonus] = "Monedas ganadas",
            [Home] = "Garaje",
            [Restart] = "Jugar otra vez",
            [Hint] = "Pasa despacio junto al morro de un remolque para engancharlo y sigue la flecha",
            [BonusHint] = "Engancha el remolque y lleva la carga entera a su destino",
            [HitchFacing] = "De frente al remolque no se engancha: da la vuelta y pasa junto a su morro en su sentido",
            [BonusDelivered] = "¡ENTREGADO!",
            [BonusPaid] = "+{0} monedas",
            [BonusLost] = "CARGA PERDIDA",
            [BonusLostHint] = "La carga tocó el suelo.",
            [MissionsOpen] = "MISIONES : {0}",
        });
    }
}
