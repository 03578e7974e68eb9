using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// The game's sounds of events that have no sound source of their own: button clicks, outcome jingles and payouts,
/// countdown beeps, pick-ups. Each obeys the garage flow's sound-effects switch (when a game database is open) and
/// the listener's pause like any other sound, and plays on its bus so that the volume settings and ducking apply.
/// </summary>
public static class GameSounds
{
    /// <summary>Seconds from an outcome's jingle to the coins of its payout, so the two are heard one after the other.</summary>
    public const float CoinsAfterJingle = 0.9f;

    /// <summary>False while the garage flow's sound-effects switch is off.</summary>
    public static bool EffectsOn => GameDB.instance is null || GameDB.SFX_EN;

    /// <summary>Hooks the button click on every button and applies the stored volume settings; once per runtime.</summary>
    public static void Attach(Runtime runtime)
    {
        runtime.Ui.Clicked += (_, volume) =>
        {
            if (EffectsOn) runtime.Audio.PlayOneShot(runtime.Audio.Clips.ButtonClick, 0.45f * volume, AudioBus.Interface);
        };
        SoundVolumes.Apply(runtime);
    }

    /// <summary>Plays <paramref name="clip"/> once, flat, unless sound effects are off.</summary>
    public static void Play(RuntimeCore runtime, AudioClip clip, float volume = 1f, AudioBus bus = AudioBus.Effects)
    {
        if (EffectsOn) runtime.Audio.PlayOneShot(clip, volume, bus);
    }

    /// <summary>The jingle of a level's outcome (it ducks the music and the engines), and the coins of a payout after it.</summary>
    public static void Outcome(RuntimeCore runtime, bool success, bool paid = false)
    {
        if (!EffectsOn) return;
        var clips = runtime.Audio.Clips;
        runtime.Audio.PlayOneShot(success ? clips.SuccessJingle : clips.FailJingle, 1f, AudioBus.Jingle);
        if (paid) runtime.Audio.PlayOneShotAfter(CoinsAfterJingle, clips.CoinPickup, 0.8f, AudioBus.Effects);
    }

    /// <summary>One beep of a countdown, or its higher "go".</summary>
    public static void Beep(RuntimeCore runtime, bool go = false) =>
        Play(runtime, go ? runtime.Audio.Clips.CountdownGo : runtime.Audio.Clips.CountdownBeep, 0.7f, AudioBus.Interface);
}
