/*
 * Labels the two volume sliders by registering an English and a Spanish table under shared keys;
 * the volumes themselves are not touched here.
 */
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The captions of the music and sound-effects volume sliders, in both languages.</summary>
public static class SoundTexts
{
    public const string MusicVolume = "SOUND_MUSIC_VOLUME", EffectsVolume = "SOUND_EFFECTS_VOLUME";

    public static void Register(Localization localization)
    {
        // A key added here needs its Spanish counterpart below, because each table stands alone.
        localization.AddTable("English", new Dictionary<string, string>
        {
            [MusicVolume] = "Music volume",
            [EffectsVolume] = "Effects volume",
        });
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [MusicVolume] = "Volumen de la música",
            [EffectsVolume] = "Volumen de los efectos",
        });
    }
}
