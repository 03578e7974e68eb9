using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;

namespace Backcountry.Game.Shared;

/// <summary>The music and sound-effects volumes of the settings' sliders: kept in the preference store, applied to the mix.</summary>
public static class SoundVolumes
{
    /// <summary>Sets the mix's bus volumes from the stored settings (a missing or broken value counts as full volume).</summary>
    public static void Apply(RuntimeCore runtime)
    {
        var prefs = runtime.Service<PreferenceStore>();
        if (prefs is null) return;
        runtime.Audio.MusicVolume = Clean(PrefKeys.MusicVolume.Read(prefs));
        runtime.Audio.EffectsVolume = Clean(PrefKeys.SfxVolume.Read(prefs));
    }

    public static float Music(RuntimeCore runtime) => runtime.Audio.MusicVolume;

    public static float Effects(RuntimeCore runtime) => runtime.Audio.EffectsVolume;

    /// <summary>Stores and applies a new music volume 0–1.</summary>
    public static void SetMusic(RuntimeCore runtime, float volume)
    {
        volume = Clean(volume);
        runtime.Audio.MusicVolume = volume;
        if (runtime.Service<PreferenceStore>() is { } prefs) PrefKeys.MusicVolume.Write(prefs, volume);
    }

    /// <summary>Stores and applies a new sound-effects volume 0–1.</summary>
    public static void SetEffects(RuntimeCore runtime, float volume)
    {
        volume = Clean(volume);
        runtime.Audio.EffectsVolume = volume;
        if (runtime.Service<PreferenceStore>() is { } prefs) PrefKeys.SfxVolume.Write(prefs, volume);
    }

    static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
