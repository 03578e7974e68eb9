using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>
/// Texts of the driving furniture: the damage pop-up, the driving dev scene, and the names of the grounds the
/// surface notice announces in both flows ("SURFACE_" and the surface's name in capitals).
/// </summary>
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
            ["SURFACE_ROAD"] = "Road",
            ["SURFACE_DIRT"] = "Dirt",
            ["SURFACE_GRASS"] = "Grass",
            ["SURFACE_SAND"] = "Sand",
            ["SURFACE_SNOW"] = "Snow",
            ["SURFACE_MUD"] = "Mud",
            ["SURFACE_ROCK"] = "Rock",
        });
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [Damage] = "DAÑO",
            [DevTitle] = "Campo de pruebas",
            ["SURFACE_ROAD"] = "Carretera",
            ["SURFACE_DIRT"] = "Tierra",
            ["SURFACE_GRASS"] = "Hierba",
            ["SURFACE_SAND"] = "Arena",
            ["SURFACE_SNOW"] = "Nieve",
            ["SURFACE_MUD"] = "Barro",
            ["SURFACE_ROCK"] = "Roca",
        });
    }
}
