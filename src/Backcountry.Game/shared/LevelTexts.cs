/*
 * Names the texts of a running level, its result and fuel panels and its steering choices, and
 * registers their English and Spanish wording with Localization. Callers use the constants as
 * keys, or CameraKey to get from a camera object's name to its key. Register must have run before
 * the keys resolve to the wording given here. Several entries are patterns or contain fixed
 * numbers, so the wording and the code that shows it have to be changed together.
 */
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The texts of the level scene's heads-up display and panels, in both languages the game ships.</summary>
public static class LevelTexts
{
    public const string LevelComplete = "LEVEL_COMPLETE", LevelFailed = "LEVEL_FAILED", LevelFailedHint = "LEVEL_FAILED_HINT";
    public const string Bonus = "LEVEL_BONUS", Next = "LEVEL_NEXT", DoubleReward = "LEVEL_DOUBLE_REWARD";
    /// <summary>
    /// LevelCaption is the bare word, for a place where the number is shown separately or not at
    /// all; LevelNumber is the pattern that includes the number. Formatting LevelCaption with a
    /// number would lose it.
    /// </summary>
    public const string LevelCaption = "LEVEL_CAPTION", Time = "LEVEL_TIME", Fuel = "LEVEL_FUEL", Brake = "LEVEL_BRAKE";
    public const string Steering = "LEVEL_STEERING", SteerButtons = "LEVEL_STEER_BUTTONS", SteerTilt = "LEVEL_STEER_TILT", SteerWheel = "LEVEL_STEER_WHEEL";
    /// <summary>
    /// RefillLater has its wait of 5 seconds written into both translations instead of a
    /// placeholder, so a change to the actual delay must be repeated in the two strings.
    /// </summary>
    public const string OutOfFuel = "LEVEL_OUT_OF_FUEL", OutOfFuelHint = "LEVEL_OUT_OF_FUEL_HINT", Refill = "LEVEL_REFILL",
        RefillVideo = "LEVEL_REFILL_VIDEO", RefillLater = "LEVEL_REFILL_LATER";
    public const string Skip = "LEVEL_SKIP", Health = "LEVEL_HEALTH";
    public const string NoTilt = "LEVEL_NO_TILT";
    /// <summary>The transport mode's crate counter (formatted with the crates aboard and the load's size) and its warning.</summary>
    public const string Crates = "LEVEL_CRATES", SlowDown = "LEVEL_SLOW_DOWN";
    /// <summary>A numbered level's caption ({0} its number) and the driving cameras' names, by camera.</summary>
    public const string LevelNumber = "LEVEL_NUMBER";
    /// <summary>
    /// These values equal what HudTexts.CameraKey builds for the same three cameras, and both
    /// classes register text for them, with different Spanish names. Look at both when changing a
    /// camera's name. CameraKey here matches the object's name by exact case, so "chase" gives
    /// null, and so do "FarChase" and "Orbit"; callers must handle that null.
    /// </summary>
    public const string CameraChase = "CAM_CHASE", CameraBonnet = "CAM_BONNET", CameraTop = "CAM_TOP";
    /// <summary>The derby's health bar of the player, the minimap's north mark and the parking sign of the mode art.</summary>
    public const string You = "LEVEL_YOU", North = "MAP_NORTH", ParkingSign = "SIGN_PARKING";

    /// <summary>The key of a driving camera's shown name, by its object's name; null for any other camera.</summary>
    public static string? CameraKey(string cameraName) => cameraName switch
    {
        "Chase" => CameraChase,
        "Bonnet" => CameraBonnet,
        "Top" => CameraTop,
        _ => null,
    };

    public static void Register(Localization localization)
    {
        // Crates takes the number aboard first and the load's size second, so 3 and 5 give "Crates
        // 3/5". LevelNumber takes one argument, so 12 gives "LEVEL 12". Capitals are part of the
        // stored text, not added by code here.
        localization.AddTable("English", new Dictionary<string, string>
        {
            [LevelComplete] = "LEVEL COMPLETE",
            [LevelFailed] = "LEVEL FAILED",
            [LevelFailedHint] = "Give it another go!",
            [Bonus] = "Bonus",
            [Next] = "Next",
            [DoubleReward] = "Double reward",
            [LevelCaption] = "LEVEL",
            [Time] = "TIME",
            [Fuel] = "FUEL",
            [Brake] = "BRAKE",
            [Steering] = "Steering",
            [SteerButtons] = "Buttons",
            [SteerTilt] = "Tilt",
            [SteerWheel] = "Wheel",
            [OutOfFuel] = "OUT OF FUEL",
            [OutOfFuelHint] = "Your tank is empty. Fill up to keep driving.",
            [Refill] = "Refill now",
            [RefillVideo] = "Watch video",
            [RefillLater] = "Refill in 5 s",
            [Skip] = "Skip",
            [Health] = "HEALTH",
            [NoTilt] = "This device cannot be tilted: steering wheel chosen",
            [Crates] = "Crates {0}/{1}",
            [SlowDown] = "Slow down! The load is shifting",
            [LevelNumber] = "LEVEL {0}",
            [CameraChase] = "Chase", [CameraBonnet] = "Bonnet", [CameraTop] = "Top",
            [You] = "YOU", [North] = "N", [ParkingSign] = "P",
        });
        // Holds the same keys as the English table, with the same placeholders. North and
        // ParkingSign read alike in both languages but are still listed, so that this table is
        // complete by itself.
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [LevelComplete] = "¡NIVEL SUPERADO!",
            [LevelFailed] = "NIVEL FALLIDO",
            [LevelFailedHint] = "¡Inténtalo otra vez!",
            [Bonus] = "Premio",
            [Next] = "Siguiente",
            [DoubleReward] = "Premio doble",
            [LevelCaption] = "NIVEL",
            [Time] = "TIEMPO",
            [Fuel] = "GASOLINA",
            [Brake] = "FRENO",
            [Steering] = "Dirección",
            [SteerButtons] = "Botones",
            [SteerTilt] = "Inclinar",
            [SteerWheel] = "Volante",
            [OutOfFuel] = "SIN GASOLINA",
            [OutOfFuelHint] = "El depósito está vacío. Llénalo para seguir conduciendo.",
            [Refill] = "Llenar ya",
            [RefillVideo] = "Ver vídeo",
            [RefillLater] = "Llenar en 5 s",
            [Skip] = "Saltar",
            [Health] = "VIDA",
            [NoTilt] = "Este dispositivo no se puede inclinar: se ha elegido el volante",
            [Crates] = "Cajas {0}/{1}",
            [SlowDown] = "¡Más despacio! La carga se mueve",
            [LevelNumber] = "NIVEL {0}",
            [CameraChase] = "Persecución", [CameraBonnet] = "Capó", [CameraTop] = "Cenital",
            [You] = "TÚ", [North] = "N", [ParkingSign] = "P",
        });
    }
}
