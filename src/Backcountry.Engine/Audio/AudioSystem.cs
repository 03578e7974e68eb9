using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Engine.Audio;

/// <summary>
/// The runtime's audio state that a backend plays: the enabled sources, the listener's pause and volume, the game's
/// pause, the buses' volumes and the ducking under jingles, and the one-shots asked for. With no backend (tests, no sound device) everything behaves the same and
/// nothing is heard.
/// </summary>
/// <remarks>
/// At the end of every frame <see cref="EndFrame"/> moves each source's playback on by the real frame time
/// and hands the frame's one-shots to <see cref="ReadyOneShots"/>, where the backend finds them after the
/// frame. One-shots asked for while the listener is paused are dropped, not saved for later.
/// </remarks>
public sealed partial class AudioSystem
{
    readonly RuntimeCore _runtime;
    readonly List<AudioSource> _sources = new();
    List<OneShot> _pending = new();
    List<OneShot> _ready = new();
    ClipLibrary? _clips;
    float _listenerVolume = 1f;
    float _musicVolume = 1f, _effectsVolume = 1f;
    float _duckHold;        // real seconds a jingle still ducks the music and the engines
    float _duck = 1f;       // the ducking gain now, gliding towards its target

    internal AudioSystem(RuntimeCore runtime)
    {
        _runtime = runtime;
        // A game pause belongs to its scene: leaving the scene from the pause panel ends it.
        runtime.Scenes.SceneLoaded += (_, mode) =>
        {
            if (mode == LoadSceneMode.Single) GamePaused = false;
        };
    }

    /// <summary>Pauses every source (the listener's pause).</summary>
    public bool ListenerPaused { get; set; }

    /// <summary>
    /// True while a full-screen ad holds every sound, apart from the game's own <see cref="ListenerPaused"/>, which the
    /// hold leaves as it was.
    /// </summary>
    public bool IsHeld { get; internal set; }

    /// <summary>
    /// True while the game itself is paused (a pause panel): every sound is held where it is, like the listener's
    /// pause, and carries on when the game does. Kept apart from <see cref="ListenerPaused"/>, the player's sound switch.
    /// </summary>
    public bool GamePaused { get; set; }

    /// <summary>True while nothing is heard: the listener is paused, the game is paused or an ad holds the sound.</summary>
    public bool IsSilenced => ListenerPaused || IsHeld || GamePaused;

    /// <summary>Volume 0–1 of the music bus (the player's music slider).</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Volume 0–1 of every other bus: effects, engines, jingles and the interface (the player's effects slider).</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Gain on the music and the engines while a jingle plays (about −10 dB).</summary>
    public const float DuckedGain = 0.32f;

    /// <summary>The ducking gain now: 1, or down towards <see cref="DuckedGain"/> while a jingle plays.</summary>
    public float DuckGain => _duck;

    /// <summary>The gain a bus gets from its volume setting and from ducking.</summary>
    public float BusGain(AudioBus bus) => bus switch
    {
        AudioBus.Music => _musicVolume * _duck,
        AudioBus.Engine => _effectsVolume * _duck,
        _ => _effectsVolume,
    };

    /// <summary>Master volume 0–1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Where the ears are, for spatial sources; when null, the main camera is the listener.</summary>
    public Transform? Listener { get; set; }

    Transform? _ears;

    /// <summary>The listener in use: <see cref="Listener"/>, else the main camera (found once a frame); null plays every source flat.</summary>
    public Transform? Ears
    {
        get
        {
            if (Listener is { } l && !l.GameObject.IsDestroyed) return l;
            return _ears is { } e && !e.GameObject.IsDestroyed ? e : null;
        }
    }

    /// <summary>Finds the listener when none is set (the runtime hands in its main camera).</summary>
    internal Func<Transform?>? DefaultListener { get; set; }

    void FindEars() => _ears = Listener is null ? DefaultListener?.Invoke() : null;

    /// <summary>Sources enabled on active objects, in the order they were enabled (swap-removal reorders).</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The one-shots of the last frame, for the backend to start.</summary>
    public IReadOnlyList<OneShot> ReadyOneShots => _ready;

    /// <summary>One-shots handed to the backend so far.</summary>
    public long OneShotCount { get; private set; }

    /// <summary>One-shots dropped because the listener was paused or an ad held the sound.</summary>
    public long DroppedOneShotCount { get; private set; }

    /// <summary>The synthesized sound effects, built on first use and kept for the runtime's life.</summary>
    public ClipLibrary Clips => _clips ??= new ClipLibrary();

    /// <summary>Plays a clip once, flat, at <paramref name="volume"/> (interface sounds with no source object).</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f, AudioBus bus = AudioBus.Interface)
    {
        ArgumentNullException.ThrowIfNull(clip);
        QueueOneShot(clip, Math.Clamp(volume, 0f, 1f) * BusGain(bus), 0f, null, bus);
    }

    readonly List<(float wait, AudioClip clip, float volume, AudioBus bus)> _later = new();

    /// <summary>
    /// Plays a clip once, flat, <paramref name="seconds"/> of real time from now (a payout's coins after its jingle).
    /// The wait is held while the sound is silenced; a scene change does not cancel it.
    /// </summary>
    public void PlayOneShotAfter(float seconds, AudioClip clip, float volume = 1f, AudioBus bus = AudioBus.Effects)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!(seconds > 0)) { PlayOneShot(clip, volume, bus); return; }
        _later.Add((seconds, clip, Math.Clamp(volume, 0f, 1f), bus));
    }

    void StepLater(float dt)
    {
        for (int i = _later.Count - 1; i >= 0; i--)
        {
            var (wait, clip, volume, bus) = _later[i];
            wait -= dt;
            if (wait > 0) { _later[i] = (wait, clip, volume, bus); continue; }
            _later.RemoveAt(i);
            QueueOneShot(clip, volume * BusGain(bus), 0f, null, bus);
        }
    }

    internal void QueueOneShot(AudioClip clip, float volume, float pan, AudioSource? source, AudioBus bus = AudioBus.Effects)
    {
        _pending.Add(new OneShot(clip, volume, pan, source));
        if (bus == AudioBus.Jingle && !IsSilenced) _duckHold = MathF.Max(_duckHold, clip.Length);
    }

    internal void Register(AudioSource source)
    {
        if (source.RegistryIndex >= 0) return;
        source.RegistryIndex = _sources.Count;
        _sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        int i = source.RegistryIndex;
        if (i < 0) return;
        int last = _sources.Count - 1;
        if (i != last)
        {
            _sources[i] = _sources[last];
            _sources[i].RegistryIndex = i;
        }
        _sources.RemoveAt(last);
        source.RegistryIndex = -1;
    }

    /// <summary>End of frame: moves playback on and hands this frame's one-shots to the backend.</summary>
    internal void EndFrame(float realSeconds)
    {
        FindEars();
        if (!IsSilenced)
        {
            bool jingle = false;
            for (int i = 0; i < _sources.Count; i++)
            {
                var s = _sources[i];
                s.Advance(realSeconds);
                if (s.Bus == AudioBus.Jingle && s.IsPlaying) jingle = true;
            }
            StepDuck(realSeconds, jingle);
            if (_later.Count > 0) StepLater(realSeconds);
        }

        (_ready, _pending) = (_pending, _ready);
        _pending.Clear();
        if (IsSilenced)
        {
            DroppedOneShotCount += _ready.Count;
            _ready.Clear();
        }
        OneShotCount += _ready.Count;
    }

    /// <summary>Ducking glides down in a tenth of a second and back up in half a second.</summary>
    void StepDuck(float dt, bool jinglePlaying)
    {
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        _duckHold = MathF.Max(0f, _duckHold - dt);
        float target = jinglePlaying || _duckHold > 0 ? DuckedGain : 1f;
        float rate = target < _duck ? dt / 0.1f : dt / 0.5f;
        _duck = target < _duck ? MathF.Max(target, _duck - rate) : MathF.Min(target, _duck + rate);
    }

    /// <summary>Distance attenuation of a source: 1 for flat ones, inverse distance beyond MinDistance for spatial ones.</summary>
    internal float SpatialGain(AudioSource source)
    {
        if (source.SpatialBlend <= 0 || Ears is not { } ears) return 1f;
        float min = MathF.Max(0.01f, source.MinDistance);
        float d = Math.Clamp(Vector3.Distance(source.WorldPosition, ears.Position), min, MathF.Max(min, source.MaxDistance));
        float far = min / d;
        return 1f + (far - 1f) * source.SpatialBlend;
    }

    /// <summary>Pan of a spatial source from the listener's right-hand direction.</summary>
    internal float SpatialPan(AudioSource source)
    {
        if (source.SpatialBlend <= 0 || Ears is not { } ears) return 0f;
        var offset = source.WorldPosition - ears.Position;
        float length = offset.Length();
        if (length < 1e-4f) return 0f;
        return Math.Clamp(Vector3.Dot(offset / length, ears.Right), -1f, 1f) * source.SpatialBlend;
    }
}
