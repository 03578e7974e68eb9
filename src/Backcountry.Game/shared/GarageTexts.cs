/*
 * Holds the lookup keys of the purchase, settings and control-style texts, and registers their
 * wording with Localization. Register is the entry point for the whole partial class: it first
 * adds the paint and tuning tables through RegisterPaint, then its own English and Spanish ones.
 * Constant names must stay unique across both halves of the class, and each key needs a line in
 * both languages.
 */
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The texts of the garage flow's purchase dialog, paid buttons and settings panel, in both languages.</summary>
public static partial class GarageTexts
{
    public const string PurchaseTitle = "GARAGE_PURCHASE_TITLE";
    public const string PurchaseQuestion = "GARAGE_PURCHASE_QUESTION";
    public const string MapNotAvailable = "GARAGE_MAP_NOT_AVAILABLE";
    public const string Unlock = "GARAGE_UNLOCK";
    /// <summary>
    /// Shown with the same wording as TuningTitle in both languages, but under a key of its own, so
    /// renaming the feature means changing both entries.
    /// </summary>
    public const string Tuning = "GARAGE_TUNING";
    public const string Controls = "GARAGE_CONTROLS";
    public const string StyleButtons = "GARAGE_STYLE_BUTTONS";
    public const string StyleWheel = "GARAGE_STYLE_WHEEL";
    public const string StyleTilt = "GARAGE_STYLE_TILT";
    /// <summary>
    /// The wording matches LevelTexts.NoTilt in both languages under a separate key; a change here
    /// does not reach the message shown from that class.
    /// </summary>
    public const string NoTilt = "GARAGE_NO_TILT";
    public const string Audio = "GARAGE_AUDIO";
    public const string Effects = "GARAGE_EFFECTS";
    public const string Graphics = "GARAGE_GRAPHICS";
    public const string High = "GARAGE_HIGH";
    public const string Low = "GARAGE_LOW";

    public static void Register(Localization localization)
    {
        // Without this call the paint and tuning keys would get no text from this class. The two
        // sets of keys do not overlap, so neither registration can replace an entry of the other.
        RegisterPaint(localization);
        localization.AddTable("English", new Dictionary<string, string>
        {
            [PurchaseTitle] = "Confirm purchase",
            [PurchaseQuestion] = "Spend these coins?",
            [MapNotAvailable] = "This map is not ready yet",
            [Unlock] = "Unlock",
            [Tuning] = "Tuning",
            [Controls] = "Driving controls",
            [StyleButtons] = "Buttons",
            [StyleWheel] = "Steering wheel",
            [StyleTilt] = "Tilt",
            [NoTilt] = "This device cannot be tilted: steering wheel chosen",
            [Audio] = "Sound",
            [Effects] = "Effects",
            [Graphics] = "Graphics",
            [High] = "High",
            [Low] = "Low",
        });
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [PurchaseTitle] = "Confirmar compra",
            [PurchaseQuestion] = "¿Gastar estas monedas?",
            [MapNotAvailable] = "Este mapa aún no está listo",
            [Unlock] = "Desbloquear",
            [Tuning] = "Puesta a punto",
            [Controls] = "Controles",
            [StyleButtons] = "Botones",
            [StyleWheel] = "Volante",
            [StyleTilt] = "Inclinación",
            [NoTilt] = "Este dispositivo no se puede inclinar: se ha elegido el volante",
            [Audio] = "Sonido",
            [Effects] = "Efectos",
            [Graphics] = "Gráficos",
            [High] = "Alta",
            [Low] = "Baja",
        });
    }
}
