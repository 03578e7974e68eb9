namespace Backcountry.Engine.Audio;

/// <summary>What a sound device does for <see cref="AudioPlayback"/>: voices for sources, and fire-and-forget one-shots.</summary>
public interface IAudioDevice
{
    /// <summary>A stopped voice that plays <paramref name="clip"/>.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Plays a clip once at a volume 0–1 and pan −1…1; the device disposes of it.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pan);

    /// <summary>Holds (true) or releases the one-shots already playing, for the listener's and the game's pause; a device that cannot leaves them be.</summary>
    void HoldOneShots(bool held) { }
}

/// <summary>The device's state of a voice.</summary>
public enum VoiceState { Stopped, Playing, Paused }

/// <summary>One playing sound on a device, kept for a source while it stays enabled.</summary>
public interface IAudioVoice : IDisposable
{
    VoiceState State { get; }
    bool IsLooped { get; set; }
    /// <summary>0–1, listener volume included.</summary>
    float Volume { get; set; }
    /// <summary>Speed multiplier (1 = as recorded); the device converts and limits it as it must.</summary>
    float Pitch { get; set; }
    /// <summary>−1 left … +1 right.</summary>
    float Pan { get; set; }
    void Play();
    /// <summary>Moves a playing voice to <paramref name="seconds"/> into its clip; a device that cannot seek leaves it at the start.</summary>
    void Seek(float seconds) { }
    void Pause();
    void Resume();
    void Stop();
}
