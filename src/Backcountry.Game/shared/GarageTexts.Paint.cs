/*
 * Supplies the paint and tuning part of GarageTexts: constants that serve as lookup keys, and a
 * private method that hands Localization an English and a Spanish table for them.
 * GarageTexts.Register calls that method, so other classes reach these texts through that single
 * entry point. A new text takes a constant here and a line in both tables, or one language is left
 * without an entry for it.
 */
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The texts of the paint swatches and the tuning screen, in both languages the game ships.</summary>
public static partial class GarageTexts
{
    public const string Paint = "PAINT";
    public const string TuningTitle = "TUNING_TITLE";
    /// <summary>
    /// From here to WheelOffset the key names the quantity being tuned, while the table words it
    /// for the player: a radius reads "Wheel size" and a spring length "Suspension height".
    /// </summary>
    public const string WheelRadius = "TUNE_WHEEL_RADIUS";
    public const string SpringLength = "TUNE_SPRING_LENGTH";
    public const string SpringStrength = "TUNE_SPRING_STRENGTH";
    public const string WheelOffset = "TUNE_WHEEL_OFFSET";
    public const string Save = "TUNE_SAVE";
    public const string Defaults = "TUNE_DEFAULTS";
    public const string Wheels = "TUNE_WHEELS";
    public const string DragHint = "TUNE_DRAG_HINT";

    static void RegisterPaint(Localization localization)
    {
        localization.AddTable("English", new Dictionary<string, string>
        {
            [Paint] = "Paint",
            [TuningTitle] = "Tuning",
            [WheelRadius] = "Wheel size",
            [SpringLength] = "Suspension height",
            [SpringStrength] = "Spring stiffness",
            [WheelOffset] = "Wheel track",
            [Save] = "Save",
            [Defaults] = "Defaults",
            [Wheels] = "Wheels and suspension",
            [DragHint] = "Drag to look around",
        });
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [Paint] = "Pintura",
            [TuningTitle] = "Puesta a punto",
            [WheelRadius] = "Tamaño de ruedas",
            [SpringLength] = "Altura de suspensión",
            [SpringStrength] = "Dureza de muelles",
            [WheelOffset] = "Ancho de vía",
            [Save] = "Guardar",
            [Defaults] = "De fábrica",
            [Wheels] = "Ruedas y suspensión",
            [DragHint] = "Arrastra para mirar alrededor",
        });
    }
}
