using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Engine.Audio;

/// <summary>
/// Plays a clip from an object: play, stop, pause, loop, volume, pitch, one-shots and play-on-awake.
/// A source is heard only while it is enabled on an object active in the hierarchy; disabling it or
/// deactivating its object stops it. Playback runs in real time (a stopped game clock does not stop the
/// music) and is held while the listener is paused.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    float _volume = 1f;
    float _pitch = 1f;
    float _spatialBlend;
    bool _playing;
    bool _paused;
    float _time;

    internal int RegistryIndex = -1;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Starts again at the beginning when the clip ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the source becomes enabled on an active object.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>Which part of the mix the source belongs to: its volume setting and whether jingles duck it.</summary>
    public AudioBus Bus { get; set; } = AudioBus.Effects;

    /// <summary>Loudness 0–1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed multiplier: 2 is an octave up and twice as fast, 0.5 an octave down. Kept within 0.05–8.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 8f) : 1f;
    }

    /// <summary>0 plays flat (music, interface); 1 fades with distance from the listener and pans to its side.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Within this distance (m) a spatial source is at full volume.</summary>
    public float MinDistance { get; set; } = 2f;

    /// <summary>Beyond this distance (m) a spatial source is no quieter.</summary>
    public float MaxDistance { get; set; } = 150f;

    /// <summary>True from <see cref="Play"/> until it stops or ends; false while paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>True after <see cref="Pause"/> until <see cref="UnPause"/>, <see cref="Play"/> or <see cref="Stop"/>.</summary>
    public bool IsPaused => _playing && _paused;

    /// <summary>Playback position in seconds of the clip.</summary>
    public float PlaybackTime
    {
        get => _time;
        set => _time = _clip is null || !float.IsFinite(value) ? 0 : Math.Clamp(value, 0, _clip.Length);
    }

    /// <summary>Counts calls of <see cref="Play"/>, so that a backend can tell a restart from a continuing sound.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Volume after mute, distance, the bus's volume setting and ducking, before the listener volume (what a backend plays at).</summary>
    public float EffectiveVolume => Mute ? 0f : _volume * Runtime.Audio.SpatialGain(this) * Runtime.Audio.BusGain(Bus);

    /// <summary>Side of the listener the source is on, −1 left … +1 right (0 for flat sources).</summary>
    public float Pan => Runtime.Audio.SpatialPan(this);

    protected internal override void OnEnable()
    {
        Runtime.Audio.Register(this);
        if (PlayOnAwake && _clip is not null && !_playing) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Runtime.Audio.Unregister(this);
    }

    protected internal override void OnDestroy() => Runtime.Audio.Unregister(this);

    /// <summary>Plays <see cref="Clip"/> from the start (again, when already playing).</summary>
    public void Play()
    {
        if (!CanSound("Play")) return;
        if (_clip is null)
        {
            Log.Warning($"AudioSource.Play on '{GameObject.Name}' has no clip to play.");
            return;
        }
        Runtime.Audio.Register(this);
        _playing = true;
        _paused = false;
        _time = 0;
        StartTime = 0;
        PlayCount++;
    }

    /// <summary>Where the last <see cref="Play"/> or <see cref="PlayFrom"/> started in the clip, in seconds.</summary>
    public float StartTime { get; private set; }

    /// <summary>Plays <see cref="Clip"/> from <paramref name="seconds"/> into it (a tune handed from one source to another).</summary>
    public void PlayFrom(float seconds)
    {
        Play();
        if (!_playing || _clip is null) return;
        _time = StartTime = float.IsFinite(seconds) ? Math.Clamp(seconds, 0, _clip.Length) : 0;
    }

    /// <summary>Stops and rewinds. One-shots already started play on.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _time = 0;
    }

    /// <summary>Holds the sound where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (_playing) _paused = true;
    }

    public void UnPause() => _paused = false;

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at this source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanSound("PlayOneShot")) return;
        Runtime.Audio.QueueOneShot(clip, Mute ? 0f : _volume * Math.Clamp(volumeScale, 0f, 1f) * Runtime.Audio.SpatialGain(this) * Runtime.Audio.BusGain(Bus),
            Runtime.Audio.SpatialPan(this), this, Bus);
    }

    /// <summary>Moves playback on by <paramref name="realSeconds"/>; a clip that ends stops unless it loops.</summary>
    internal void Advance(float realSeconds)
    {
        if (!_playing || _paused || _clip is null) return;
        _time += realSeconds * _pitch;
        float length = _clip.Length;
        if (_time < length) return;
        if (Loop && length > 0) _time %= length;
        else Stop();
    }

    internal Vector3 WorldPosition => Transform.Position;

    bool CanSound(string operation)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"AudioSource.{operation} ignored: '{GameObject.Name}' is inactive or the source is disabled.");
        return false;
    }
}
