/*
 * Provides the names of five driving cameras and the display settings' captions in English and
 * Spanish. Camera keys are built from the camera object's name rather than declared as constants,
 * and both the tables and the lookups go through CameraKey, so they cannot drift apart.
 */
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The driving cameras' names and the display settings, in both languages.</summary>
public static class HudTexts
{
    public const string Display = "HUD_DISPLAY", ColorSafe = "HUD_COLOR_SAFE", TextSize = "HUD_TEXT_SIZE";

    /// <summary>The text key of the driving camera named <paramref name="cameraName"/> (its object's name).</summary>
    public static string CameraKey(string cameraName) => "CAM_" + cameraName.ToUpperInvariant();

    /// <summary>
    /// Invariant upper-casing keeps the keys the same on every device: under Turkish rules the "i"
    /// of "Orbit" would become a dotted capital and miss its entry. "FarChase" becomes
    /// CAM_FARCHASE, without a second underscore.
    /// </summary>
    public static void Register(Localization localization)
    {
        localization.AddTable("English", new Dictionary<string, string>
        {
            [CameraKey("Chase")] = "Chase",
            [CameraKey("Bonnet")] = "Bonnet",
            [CameraKey("Top")] = "Top",
            [CameraKey("FarChase")] = "Far chase",
            [CameraKey("Orbit")] = "Orbit",
            [Display] = "Display",
            [ColorSafe] = "Colour-safe",
            [TextSize] = "Text {0} %",
        });
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [CameraKey("Chase")] = "Detrás",
            [CameraKey("Bonnet")] = "Capó",
            [CameraKey("Top")] = "Alta",
            [CameraKey("FarChase")] = "Lejos",
            [CameraKey("Orbit")] = "Órbita",
            [Display] = "Pantalla",
            [ColorSafe] = "Daltónicos",
            [TextSize] = "Texto {0} %",
        });
    }
}
