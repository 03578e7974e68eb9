/*
 * Names the free-drive maps and their landmarks and words the heads-up display, in English and
 * Spanish. Register, called from GameTexts.Register, adds both tables; the maps and display lines
 * have constants, while the landmarks are keyed by plain strings.
 */
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The free-drive maps' texts: the maps' and landmarks' names and the heads-up display, in both languages.</summary>
public static class FreeDriveTexts
{
    /// <summary>
    /// The number ending a map's key also ends its landmarks' keys: FD_MAP_2 goes with
    /// FD_LOOKOUT_2, FD_LAKE_2 and so on.
    /// </summary>
    public const string Map1 = "FD_MAP_1", Map2 = "FD_MAP_2";
    /// <summary>
    /// Found is a format with three values, {0} for the name and {1}/{2} for the count, which the
    /// caller must pass in that order.
    /// </summary>
    public const string Rings = "FD_RINGS", Landmarks = "FD_LANDMARKS", Found = "FD_FOUND", ResetToRoad = "FD_RESET";

    public static void Register(Localization localization)
    {
        // The landmark keys have no constants, so the compiler cannot catch a misspelt one; code
        // that names a landmark must match these strings exactly. Each map has the same seven
        // kinds of landmark.
        localization.AddTable("English", new Dictionary<string, string>
        {
            [Map1] = "Pine Valley",
            [Map2] = "Red Canyon",
            [Rings] = "Coin rings",
            [Landmarks] = "Landmarks",
            [Found] = "Found: {0}  ({1}/{2})",
            [ResetToRoad] = "Back to road",
            ["FD_LOOKOUT_1"] = "Eagle Lookout",
            ["FD_LAKE_1"] = "Mirror Lake Jetty",
            ["FD_QUARRY_1"] = "Granite Quarry",
            ["FD_FARM_1"] = "Meadow Farm",
            ["FD_RANGER_1"] = "Ranger Station",
            ["FD_JUMPS_1"] = "Jump Park",
            ["FD_BRIDGE_1"] = "River Bridge",
            ["FD_LOOKOUT_2"] = "Sunset Lookout",
            ["FD_LAKE_2"] = "Oasis Jetty",
            ["FD_QUARRY_2"] = "Copper Quarry",
            ["FD_FARM_2"] = "Dusty Ranch",
            ["FD_RANGER_2"] = "Ranger Post",
            ["FD_JUMPS_2"] = "Mesa Jump Park",
            ["FD_BRIDGE_2"] = "Canyon Bridge",
        });
        // A landmark added to the English table needs its entry here under the same key.
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [Map1] = "Valle de los Pinos",
            [Map2] = "Cañón Rojo",
            [Rings] = "Aros de monedas",
            [Landmarks] = "Lugares",
            [Found] = "Encontrado: {0}  ({1}/{2})",
            [ResetToRoad] = "Volver al camino",
            ["FD_LOOKOUT_1"] = "Mirador del Águila",
            ["FD_LAKE_1"] = "Muelle del Lago Espejo",
            ["FD_QUARRY_1"] = "Cantera de Granito",
            ["FD_FARM_1"] = "Granja del Prado",
            ["FD_RANGER_1"] = "Puesto de Guardabosques",
            ["FD_JUMPS_1"] = "Parque de Saltos",
            ["FD_BRIDGE_1"] = "Puente del Río",
            ["FD_LOOKOUT_2"] = "Mirador del Ocaso",
            ["FD_LAKE_2"] = "Muelle del Oasis",
            ["FD_QUARRY_2"] = "Cantera de Cobre",
            ["FD_FARM_2"] = "Rancho Polvoriento",
            ["FD_RANGER_2"] = "Puesto del Guarda",
            ["FD_JUMPS_2"] = "Parque de Saltos de la Meseta",
            ["FD_BRIDGE_2"] = "Puente del Cañón",
        });
    }
}
