using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Garage;

/// <summary>The hub's settings page: the database's music and sound switches and the language, each caption showing its state.</summary>
public sealed class HubSettings : Behaviour
{
    public UiLabel? musicLabel;
    public UiLabel? soundLabel;

    protected override void Start() => Refresh();

    protected override void OnEnable()
    {
        if (GameDB.instance is not null) Refresh();
    }

    public void ToggleMusic()
    {
        if (GameDB.instance is not { } db) return;
        db._SetMusic(!db._GetMusic());
        Refresh();
    }

    public void ToggleSound()
    {
        if (GameDB.instance is not { } db) return;
        db._SetSFX(!db._GetSFX());
        Refresh();
    }

    /// <summary>Switches to the next language the game ships; every screen follows the choice.</summary>
    public void ToggleLanguage()
    {
        var loc = Runtime.Ui.Localization;
        var languages = loc.Languages.Order(StringComparer.Ordinal).ToList();
        // An empty list would make the modulo below divide by zero.
        if (languages.Count == 0) return;
        int i = languages.IndexOf(loc.Language);
        // Wraps at the end: with three languages, index 2 gives (2 + 1) % 3 = 0. A current
        // language missing from the list has index -1, so the first one is chosen.
        loc.Language = languages[(i + 1) % languages.Count];
        Refresh();
    }

    void Refresh()
    {
        if (GameDB.instance is not { } db) return;
        // Keyed with the state as a word of its own, so a language change rewrites the captions whole.
        musicLabel?.SetKey(GameTexts.MusicState, new TextKey(db._GetMusic() ? GameTexts.MusicOn : GameTexts.MusicOff));
        soundLabel?.SetKey(GameTexts.SoundState, new TextKey(db._GetSFX() ? GameTexts.On : GameTexts.Off));
    }
}
