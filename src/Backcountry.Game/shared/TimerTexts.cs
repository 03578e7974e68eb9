using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The texts of the held-back buttons, in both languages the game ships.</summary>
public static class TimerTexts
{
    /// <summary>The timed unlock's label once the wait is over.</summary>
    public const string TimerPlay = "TIMER_PLAY";
    public const string FreeGift = "FREE_GIFT";

    public static void Register(Localization localization)
    {
        localization.AddTable("English", new Dictionary<string, string>
        {
            [TimerPlay] = "[PLAY]",
            [FreeGift] = "Free gift",
        });
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [TimerPlay] = "[JUGAR]",
            [FreeGift] = "Regalo",
        });
    }
}
