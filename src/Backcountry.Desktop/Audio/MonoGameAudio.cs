using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Microsoft.Xna.Framework.Audio;

namespace Backcountry.Desktop.Audio;

/// <summary>
/// Plays the runtime's audio through MonoGame. Call <see cref="Update"/> once per frame after the runtime's
/// frame: it gives every enabled <see cref="AudioSource"/> a sound instance (made on first use, kept while the
/// source stays enabled), copies loop, volume × listener volume, pitch and pan to it, starts, pauses and stops
/// it to match, and starts the frame's one-shots. With no sound device it logs one line and does nothing.
/// </summary>
/// <remarks>
/// In the steady state (the same sources playing) a frame allocates nothing: instances and sound effects are
/// cached, and properties are written only when they change.
/// </remarks>
public sealed class MonoGameAudio : IDisposable
{
    readonly Runtime _runtime;
    readonly AudioSystem _audio;
    readonly Dictionary<AudioClip, SoundEffect> _effects = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    bool _silent;
    bool _disposed;
    int _frame;

    sealed class Voice
    {
        public SoundEffectInstance Instance = null!;
        public AudioClip Clip = null!;
        public int PlayCount = -1;
        public bool Looped;
        public float Volume = -1, Pitch = float.NaN, Pan = float.NaN;
        public int SeenFrame;
    }

    MonoGameAudio(Runtime runtime)
    {
        _runtime = runtime;
        _audio = runtime.Audio;
    }

    /// <summary>Opens the sound device; when there is none the backend stays silent.</summary>
    public static MonoGameAudio Create(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var backend = new MonoGameAudio(runtime);
        try
        {
            // The first audio call opens the device and is the one that reports a missing one.
            SoundEffect.Initialize();
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            backend.GoSilent(e);
        }
        return backend;
    }

    /// <summary>True when there is no sound device (or it failed): nothing is played.</summary>
    public bool IsSilent => _silent;

    /// <summary>Sound instances held for sources.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Brings the device in line with the sources; call once per frame.</summary>
    public void Update()
    {
        if (_silent || _disposed) return;
        try
        {
            Sync();
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            GoSilent(e);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or ObjectDisposedException)
        {
            // A device that fails mid-run would fail again every frame: say so once and stop.
            _runtime.Log.Exception(e, "Audio backend failed; continuing without sound");
            GoSilent(null);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        ReleaseAll();
    }

    void Sync()
    {
        _frame++;
        bool listenerPaused = _audio.ListenerPaused;
        float master = _audio.ListenerVolume;

        var sources = _audio.Sources;
        for (int i = 0; i < sources.Count; i++) SyncSource(sources[i], listenerPaused, master);

        // Sources that were disabled or destroyed since the last frame.
        if (_voices.Count > sources.Count)
        {
            foreach (var (source, voice) in _voices)
            {
                if (voice.SeenFrame == _frame) continue;
                voice.Instance.Stop();
                voice.Instance.Dispose();
                _voices.Remove(source);
            }
        }

        if (listenerPaused) return;
        var shots = _audio.ReadyOneShots;
        for (int i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            float volume = Math.Clamp(shot.Volume * master, 0f, 1f);
            if (volume <= 0f) continue;
            // Fire-and-forget from MonoGame's own instance pool; false only when the pool is full.
            Effect(shot.Clip).Play(volume, 0f, Math.Clamp(shot.Pan, -1f, 1f));
        }
    }

    void SyncSource(AudioSource source, bool listenerPaused, float master)
    {
        var clip = source.Clip;
        _voices.TryGetValue(source, out var voice);
        if (voice is not null) voice.SeenFrame = _frame;

        bool wanted = clip is not null && (source.IsPlaying || source.IsPaused);
        if (!wanted)
        {
            if (voice is not null && voice.Instance.State != SoundState.Stopped) voice.Instance.Stop();
            return;
        }

        if (voice is not null && !ReferenceEquals(voice.Clip, clip))
        {
            voice.Instance.Stop();
            voice.Instance.Dispose();
            _voices.Remove(source);
            voice = null;
        }
        if (voice is null)
        {
            voice = new Voice { Clip = clip!, Instance = Effect(clip!).CreateInstance(), SeenFrame = _frame };
            _voices.Add(source, voice);
        }

        var instance = voice.Instance;
        if (voice.Looped != source.Loop || voice.PlayCount < 0)
        {
            if (instance.State != SoundState.Stopped) instance.Stop();
            instance.IsLooped = voice.Looped = source.Loop;
            voice.PlayCount = -1; // restart below
        }

        float volume = Math.Clamp(source.EffectiveVolume * master, 0f, 1f);
        if (volume != voice.Volume) instance.Volume = voice.Volume = volume;
        float pitch = ToOctaves(source.Pitch);
        if (pitch != voice.Pitch) instance.Pitch = voice.Pitch = pitch;
        float pan = Math.Clamp(source.Pan, -1f, 1f);
        if (pan != voice.Pan) instance.Pan = voice.Pan = pan;

        bool hold = listenerPaused || source.IsPaused;
        if (voice.PlayCount != source.PlayCount)
        {
            voice.PlayCount = source.PlayCount;
            if (instance.State != SoundState.Stopped) instance.Stop();
            instance.Play();
            if (hold) instance.Pause();
            return;
        }
        var state = instance.State;
        if (hold)
        {
            if (state == SoundState.Playing) instance.Pause();
        }
        else if (state == SoundState.Paused) instance.Resume();
        else if (state == SoundState.Stopped && source.Loop) instance.Play();   // the device dropped a loop
    }

    /// <summary>Our pitch is a speed multiplier; MonoGame's is in octaves, −1 to +1.</summary>
    internal static float ToOctaves(float multiplier) =>
        multiplier > 0 && float.IsFinite(multiplier) ? Math.Clamp(MathF.Log2(multiplier), -1f, 1f) : 0f;

    SoundEffect Effect(AudioClip clip)
    {
        if (_effects.TryGetValue(clip, out var effect)) return effect;
        effect = new SoundEffect(clip.GetPcm16Bytes(), clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono)
        {
            Name = clip.Name,
        };
        _effects.Add(clip, effect);
        return effect;
    }

    void GoSilent(Exception? e)
    {
        _silent = true;
        if (e is not null) _runtime.Log.Warning($"No sound device ({e.Message.Split('\n')[0].Trim()}); the game runs silent.");
        ReleaseAll();
    }

    void ReleaseAll()
    {
        foreach (var voice in _voices.Values)
        {
            try { voice.Instance.Dispose(); } catch (Exception) { /* the device is already gone */ }
        }
        _voices.Clear();
        foreach (var effect in _effects.Values)
        {
            try { effect.Dispose(); } catch (Exception) { /* the device is already gone */ }
        }
        _effects.Clear();
    }

    static bool IsNoDevice(Exception e) =>
        e is NoAudioHardwareException || e is DllNotFoundException || e is TypeInitializationException { InnerException: not null } t && IsNoDevice(t.InnerException!);
}
