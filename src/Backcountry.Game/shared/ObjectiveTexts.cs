using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The texts of the level scene's objective pieces, in both languages the game ships.</summary>
public static class ObjectiveTexts
{
    /// <summary>The short notice shown just before a full-screen advertisement.</summary>
    public const string AdNotice = "AD_NOTICE";

    public static void Register(Localization localization)
    {
        localization.AddTable("English", new Dictionary<string, string>
        {
            [AdNotice] = "Advertisement",
        });
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [AdNotice] = "Publicidad",
        });
    }
}
