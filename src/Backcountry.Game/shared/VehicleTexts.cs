/*
 * Holds the wording for picking a vehicle and for the level preview, including the drive names and
 * the specification line. Register adds an English and a Spanish table under the same constants.
 * Stats is the one entry with placeholders, so it needs formatting before display while the others
 * are ready as they stand.
 */
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The vehicle screen's and the level preview's texts by key, in both languages the game ships.</summary>
public static class VehicleTexts
{
    public const string Buy = "VEHICLE_BUY";
    public const string Selected = "VEHICLE_SELECTED";
    public const string Locked = "VEHICLE_LOCKED";
    /// <summary>Top speed in km/h, the drive ("4x4" or rear) and the mass in kg.</summary>
    public const string Stats = "VEHICLE_STATS";
    /// <summary>
    /// Short names for the drive, suited to the middle slot {1} of Stats, which is why they are
    /// translated separately from it.
    /// </summary>
    public const string AllWheelDrive = "VEHICLE_4X4", RearWheelDrive = "VEHICLE_RWD", FrontWheelDrive = "VEHICLE_FWD";
    public const string EarnCashHint = "EARN_CASH_HINT";
    public const string BrowseOnly = "VEHICLE_BROWSE_ONLY";
    /// <summary>
    /// This value and LevelLabel's PREVIEW_LEVEL are the same words swapped round; they must stay
    /// distinct or one text would overwrite the other.
    /// </summary>
    public const string LevelPreview = "LEVEL_PREVIEW";
    public const string LevelPreviewHint = "LEVEL_PREVIEW_HINT";
    public const string Mode = "PREVIEW_MODE", NoMode = "PREVIEW_NO_MODE", Vehicle = "PREVIEW_VEHICLE", LevelLabel = "PREVIEW_LEVEL";
    public const string AllLevels = "PREVIEW_OPEN_ROAM";

    public static void Register(Localization localization)
    {
        // Stats takes speed, drive and mass in that order: 120, "4x4" and 1500 give "Top speed 120
        // km/h  ·  4x4  ·  1500 kg".
        localization.AddTable("English", new Dictionary<string, string>
        {
            [Buy] = "BUY",
            [Selected] = "Selected",
            [Locked] = "Locked",
            [Stats] = "Top speed {0} km/h  ·  {1}  ·  {2} kg",
            [AllWheelDrive] = "4x4", [RearWheelDrive] = "Rear drive", [FrontWheelDrive] = "Front drive",
            [EarnCashHint] = "Watch a short video and get cash to spend on new rides.",
            [BrowseOnly] = "Pick a mode to drive it",
            [LevelPreview] = "LEVEL PREVIEW",
            [LevelPreviewHint] = "Level preview: the drivable level is on its way. Your choices below are saved.",
            [Mode] = "Mode", [NoMode] = "No mode chosen", [Vehicle] = "Vehicle", [LevelLabel] = "Level",
            [AllLevels] = "Open roaming",
        });
        // Placeholders keep the English numbering, so one argument list serves both languages.
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [Buy] = "COMPRAR",
            [Selected] = "Elegido",
            [Locked] = "Bloqueado",
            [Stats] = "Velocidad máx. {0} km/h  ·  {1}  ·  {2} kg",
            [AllWheelDrive] = "4x4", [RearWheelDrive] = "Tracción trasera", [FrontWheelDrive] = "Tracción delantera",
            [EarnCashHint] = "Mira un vídeo corto y consigue dinero para nuevos vehículos.",
            [BrowseOnly] = "Elige un modo para conducirlo",
            [LevelPreview] = "VISTA PREVIA DEL NIVEL",
            [LevelPreviewHint] = "Vista previa del nivel: el nivel jugable está en camino. Tus elecciones quedan guardadas.",
            [Mode] = "Modo", [NoMode] = "Sin modo elegido", [Vehicle] = "Vehículo", [LevelLabel] = "Nivel",
            [AllLevels] = "Recorrido libre",
        });
    }
}
