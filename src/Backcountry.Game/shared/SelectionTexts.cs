/*
 * Supplies the headings, level captions and lock notices for choosing a mode and a level. Register
 * files the English and Spanish wording under the same constants, so a new text needs a constant
 * and an entry in both tables.
 */
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The texts of the mode and level screens, in both languages the game ships.</summary>
public static class SelectionTexts
{
    public const string CheckpointLevels = "LEVELS_CHECKPOINT", TransportLevels = "LEVELS_TRANSPORT",
        DerbyLevels = "LEVELS_DERBY", ParkingLevels = "LEVELS_PARKING";
    public const string LevelCaption = "LEVEL_CAPTION";
    /// <summary>
    /// The text carries a {0} for a level number: with 4 it reads "Finish level 4 to go on".
    /// </summary>
    public const string LockedLevel = "LEVEL_LOCKED";
    public const string Locked = "MODE_LOCKED";

    public static void Register(Localization localization)
    {
        localization.AddTable("English", new Dictionary<string, string>
        {
            [CheckpointLevels] = "CHECKPOINT RACE", [TransportLevels] = "TRANSPORT",
            [DerbyLevels] = "DEMOLITION DERBY", [ParkingLevels] = "PARKING",
            [LevelCaption] = "LEVEL",
            [LockedLevel] = "Finish level {0} to go on",
            [Locked] = "Locked",
        });
        // The {0} in LockedLevel has to survive translation, since both languages are formatted
        // with the same argument.
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [CheckpointLevels] = "CARRERA DE PUNTOS", [TransportLevels] = "TRANSPORTE",
            [DerbyLevels] = "DERBI DE CHOQUES", [ParkingLevels] = "APARCAMIENTO",
            [LevelCaption] = "NIVEL",
            [LockedLevel] = "Supera el nivel {0} para seguir",
            [Locked] = "Bloqueado",
        });
    }
}
