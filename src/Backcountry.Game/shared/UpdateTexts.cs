/*
 * Words the update notice, its small variant and the feedback card. Register adds one table per
 * language under the shared keys, and none of the entries has a placeholder, so they can be shown
 * without formatting.
 */
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>Texts of the update notices and the feedback card they replace, in English and Spanish.</summary>
public static class UpdateTexts
{
    public const string Title = "UPDATE_TITLE";
    /// <summary>
    /// A complete message that promises no particular version or feature, so it stays true
    /// whichever update is waiting.
    /// </summary>
    public const string Fallback = "UPDATE_FALLBACK";
    public const string Update = "UPDATE_NOW";
    public const string Later = "UPDATE_LATER";
    public const string MiniTitle = "UPDATE_MINI_TITLE";
    public const string FeedbackTitle = "FEEDBACK_TITLE";

    public static void Register(Localization localization)
    {
        localization.AddTable("English", new Dictionary<string, string>
        {
            [Title] = "A new version is out!",
            [Fallback] = "A newer Backcountry is waiting in the store, with fresh trails and fixes. Update to get it.",
            [Update] = "Update",
            [Later] = "Later",
            [MiniTitle] = "New version",
            [FeedbackTitle] = "Enjoying the trails?",
        });
        // Mirrors the English keys one for one; leaving one out would give Spanish no entry for
        // it.
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [Title] = "¡Hay una versión nueva!",
            [Fallback] = "Una versión más nueva de Backcountry te espera en la tienda, con rutas nuevas y correcciones. Actualiza para tenerla.",
            [Update] = "Actualizar",
            [Later] = "Más tarde",
            [MiniTitle] = "Versión nueva",
            [FeedbackTitle] = "¿Te gustan las rutas?",
        });
    }
}
