using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>Texts of the garage-flow levels' driving furniture: the damage pop-up and the driving dev scene.</summary>
public static class GarageDriveTexts
{
    /// <summary>The damage pop-up's caption.</summary>
    public const string Damage = "DAMAGE";
    public const string DevTitle = "GARAGE_DRIVE_DEV";

    public static void Register(Localization localization)
    {
        localization.AddTable("English", new Dictionary<string, string>
        {
            [Damage] = "DAMAGE",
            [DevTitle] = "Test ground",
        });
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [Damage] = "DAÑO",
            [DevTitle] = "Campo de pruebas",
        });
    }
}
