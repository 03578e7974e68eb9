namespace Backcountry.Engine.UI;

/// <summary>
/// A localization key given as an argument of a formatted text: it is filled in as its text in the current language,
/// so a label such as "Music: {0}" with an "On" word follows a language change as a whole.
/// </summary>
public readonly record struct TextKey(string Key);
