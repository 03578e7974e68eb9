using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// The engine-sound component: a looping engine note whose pitch and volume follow <see cref="CurrentRpm"/>.
/// From <see cref="IdleRpm"/> to <see cref="MaxRpm"/> the pitch runs from <see cref="MinPitch"/> to
/// <see cref="MaxPitch"/> and the volume from <see cref="MinVolume"/> to <see cref="MaxVolume"/>; below idle
/// (an engine running down) it grows quieter and lower until it is silent at 0. Silent while its object is
/// inactive or the component disabled. <see cref="FadeOut"/> lets the engine die away (the finish line).
/// </summary>
/// <remarks>
/// It plays through an <see cref="AudioSource"/> on its own object, added when none is there, and a second source on
/// a child object for <see cref="HighClip"/>: where the pitch climbs past <see cref="CrossfadeFrom"/> the high loop
/// (the engine firing twice as fast) fades in and the idle loop out, so no source is ever asked past an octave up.
/// Both sources are positional on the engine bus: the camera hears its own vehicle at full volume and others
/// fainter with distance and to their side; jingles duck them.
/// </remarks>
public sealed class EngineSound : Behaviour
{
    float _rpm = 800f;
    float _fade = 1f;
    float _fadeRate;    // per real second; negative while fading out, positive while fading in
    AudioSource? _source;
    AudioSource? _high;

    /// <summary>Pitch of the idle loop where the high loop starts to fade in; it has taken over by <see cref="CrossfadeTo"/>.</summary>
    public const float CrossfadeFrom = 1.45f, CrossfadeTo = 1.9f;

    /// <summary>How many times faster the high loop fires than the idle loop at the same pitch.</summary>
    public const float HighLoopRatio = 2f;

    /// <summary>Within this distance of the listener an engine is at full volume: a chase camera sits 5–15 m from its vehicle.</summary>
    public const float FullVolumeDistance = 18f;

    /// <summary>Engine speed at idle, in revolutions per minute.</summary>
    public float IdleRpm { get; set; } = 800f;

    /// <summary>Engine speed at the top of the rev range, in revolutions per minute; faster values are held here.</summary>
    public float MaxRpm { get; set; } = 6500f;

    /// <summary>Pitch multiplier at idle. At pitch 1 the loop fires like a four-cylinder engine at about 1600 rpm.</summary>
    public float MinPitch { get; set; } = 0.6f;

    /// <summary>Pitch multiplier at <see cref="MaxRpm"/>.</summary>
    public float MaxPitch { get; set; } = 2.0f;

    /// <summary>Volume 0–1 at idle.</summary>
    public float MinVolume { get; set; } = 0.35f;

    /// <summary>Volume 0–1 at <see cref="MaxRpm"/>.</summary>
    public float MaxVolume { get; set; } = 0.85f;

    /// <summary>Overall loudness 0–1 on top of the rev-range volume.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>The engine speed being played, in revolutions per minute (negative values count as positive).</summary>
    public float CurrentRpm
    {
        get => _rpm;
        set => _rpm = float.IsFinite(value) ? MathF.Abs(value) : 0f;
    }

    /// <summary>The loop being played; the library's engine loop unless set before the component is created.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>The loop played high in the revs; the library's high engine loop unless set before the component is created. Null: the idle loop alone.</summary>
    public AudioClip? HighClip { get; set; }

    /// <summary>The engine's pitch last frame as a multiplier of the idle loop (the high loop plays it at a lower rate).</summary>
    public float CurrentPitch { get; private set; }

    /// <summary>Share 0–1 of the high loop in the sound last frame.</summary>
    public float HighShare { get; private set; }

    public AudioSource? HighSource => _high;

    /// <summary>Volume sent to the source last frame (after the fade).</summary>
    public float CurrentVolume { get; private set; }

    /// <summary>The fade factor 0–1 (1 unless faded).</summary>
    public float Fade => _fade;

    /// <summary>True once a fade-out has finished; the source is then stopped until <see cref="FadeIn"/> or <see cref="ResetFade"/>.</summary>
    public bool IsFadedOut => _fade <= 0f && _fadeRate <= 0f;

    public AudioSource? Source => _source;

    protected internal override void Awake()
    {
        _source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _source.PlayOnAwake = false;
        _source.Loop = true;
        _source.Clip = Clip ??= Runtime.Audio.Clips.EngineLoop;
        Place(_source);
        HighClip ??= Runtime.Audio.Clips.EngineLoopHigh;
        var highObject = Runtime.CreateObject(GameObject.Name + "High");
        highObject.Transform.SetParent(Transform, worldPositionStays: false);
        _high = highObject.AddComponent<AudioSource>();
        _high.PlayOnAwake = false;
        _high.Loop = true;
        _high.Clip = HighClip;
        Place(_high);
        Apply();
    }

    static void Place(AudioSource source)
    {
        source.Bus = AudioBus.Engine;
        source.SpatialBlend = 1f;
        source.MinDistance = FullVolumeDistance;
        source.MaxDistance = 250f;
    }

    protected internal override void OnEnable()
    {
        if (_source is null || IsFadedOut) return;
        Apply();
        if (!_source.IsPlaying) _source.Play();
        if (_high is { IsActiveAndEnabled: true, IsPlaying: false }) _high.Play();
    }

    protected internal override void OnDisable()
    {
        _source?.Stop();
        if (_high is { IsDestroyed: false }) _high.Stop();
    }

    protected internal override void LateUpdate()
    {
        if (_fadeRate != 0f) StepFade(Time.UnscaledDeltaTime);
        Apply();
    }

    /// <summary>Fades the engine to silence over <paramref name="seconds"/> of real time (at once for 0), then stops it.</summary>
    public void FadeOut(float seconds)
    {
        _fadeRate = seconds > 0 ? -1f / seconds : float.NegativeInfinity;
        if (float.IsNegativeInfinity(_fadeRate)) StepFade(0);
    }

    /// <summary>Brings the engine back from a fade over <paramref name="seconds"/>.</summary>
    public void FadeIn(float seconds)
    {
        bool wasOut = IsFadedOut;
        _fadeRate = seconds > 0 ? 1f / seconds : float.PositiveInfinity;
        if (float.IsPositiveInfinity(_fadeRate)) StepFade(0);
        if (wasOut && IsActiveAndEnabled && _source is not null && !_source.IsPlaying)
        {
            _source.Play();
            if (_high is { IsActiveAndEnabled: true }) _high.Play();
        }
    }

    /// <summary>Ends any fade at full volume.</summary>
    public void ResetFade() => FadeIn(0);

    /// <summary>The pitch multiplier and volume (before the fade and <see cref="Volume"/>) for an engine speed.</summary>
    public (float pitch, float volume) Evaluate(float rpm)
    {
        rpm = MathF.Abs(rpm);
        float idle = MathF.Max(1f, IdleRpm);
        if (rpm < idle)
        {
            float f = rpm / idle;
            return (MinPitch * (0.8f + 0.2f * f), MinVolume * f);
        }
        float span = MathF.Max(1f, MaxRpm - idle);
        float t = MathF.Min(1f, (rpm - idle) / span);
        return (MinPitch + (MaxPitch - MinPitch) * t, MinVolume + (MaxVolume - MinVolume) * t);
    }

    void StepFade(float dt)
    {
        _fade = float.IsInfinity(_fadeRate) ? (_fadeRate > 0 ? 1f : 0f) : Math.Clamp(_fade + _fadeRate * dt, 0f, 1f);
        if (_fade >= 1f && _fadeRate > 0) _fadeRate = 0f;
        else if (_fade <= 0f && _fadeRate < 0)
        {
            _fadeRate = 0f;
            _source?.Stop();
            if (_high is { IsDestroyed: false }) _high.Stop();
        }
    }

    void Apply()
    {
        var (pitch, volume) = Evaluate(_rpm);
        CurrentPitch = pitch;
        CurrentVolume = Math.Clamp(volume * Volume * _fade, 0f, 1f);
        float w = _high is null || HighClip is null ? 0f : Math.Clamp((pitch - CrossfadeFrom) / (CrossfadeTo - CrossfadeFrom), 0f, 1f);
        w = w * w * (3 - 2 * w);
        HighShare = w;
        if (_source is null) return;
        // Equal power across the crossfade, so the engine keeps its loudness.
        _source.Pitch = MathF.Min(pitch, 2f);
        _source.Volume = CurrentVolume * MathF.Cos(w * MathF.PI / 2);
        if (_high is null || _high.IsDestroyed) return;
        _high.Pitch = pitch / HighLoopRatio;
        _high.Volume = CurrentVolume * MathF.Sin(w * MathF.PI / 2);
    }
}
