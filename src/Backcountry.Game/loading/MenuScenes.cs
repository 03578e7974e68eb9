namespace Backcountry.Game.Loading;

/// <summary>The scene names of the menu flow, in the order a player passes them.</summary>
public static class MenuScenes
{
    public const string MainMenu = "MainMenu";
    public const string Modes = "Modes";
    public const string CheckpointLevels = "ChkPointLvlSlct";
    public const string TransportLevels = "TranspotatnLvlSlct";
    public const string DerbyLevels = "DestrctnLvlsSlct";
    public const string ParkingLevels = "ParkingMode";
    public const string VehicleSelection = "VehicleSelection";
    public const string GamePlay = "GamePlyN";

    /// <summary>The garage flow's free drive map, which the mode screen opens directly.</summary>
    public const string FreeDrive = "FreeDrive_1";

    /// <summary>
    /// The older sequence of scenes that <see cref="car1active"/> and <see cref="Levelselection"/> belong to: a vehicle
    /// chooser, a level screen and its levels. Nothing in the menu flow leads there and the build holds none of them,
    /// so loading one logs an error and changes nothing.
    /// </summary>
    public const string LegacyCarSelection = "Car Selection", LegacyLevelSelection = "LevelSelection", LegacyLevels = "Levels";
}
