using Backcountry.Engine.UI;
using Backcountry.Game.Missions;

namespace Backcountry.Game.Content.Kits;

/// <summary>Texts of the garage-flow levels' driving furniture: the damage pop-up and the driving dev scene.</summary>
public static class GarageDriveTexts
{
    public const string DevTitle = "GARAGE_DRIVE_DEV";

    public static void Register(Localization localization)
    {
        localization.AddTable("English", new Dictionary<string, string>
        {
            [GUIDamageView.DamageKey] = "DAMAGE",
            [DevTitle] = "Test ground",
        });
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [GUIDamageView.DamageKey] = "DAÑO",
            [DevTitle] = "Campo de pruebas",
        });
    }
}
