using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Microsoft.Xna.Framework.Audio;

namespace Backcountry.Desktop.Audio;

/// <summary>
/// Plays the runtime's audio through MonoGame. Call <see cref="Update"/> once per frame after the runtime's
/// frame; <see cref="AudioPlayback"/> decides what each source's sound instance does, this class supplies the
/// instances (one cached <see cref="SoundEffect"/> per clip) and the one-shots. With no sound device it logs
/// one line and does nothing.
/// </summary>
public sealed class MonoGameAudio : IDisposable
{
    readonly Runtime _runtime;
    readonly Device _device = new();
    readonly AudioPlayback _playback;
    bool _silent;
    bool _disposed;

    MonoGameAudio(Runtime runtime)
    {
        _runtime = runtime;
        _playback = new AudioPlayback(runtime.Audio, _device);
    }

    /// <summary>Opens the sound device; when there is none the backend stays silent.</summary>
    public static MonoGameAudio Create(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var backend = new MonoGameAudio(runtime);
        try
        {
            // The first audio call opens the device and is the one that reports a missing one; after a failure
            // Initialize returns quietly, so a small effect is made as well to find out.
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
    public int VoiceCount => _playback.VoiceCount;

    /// <summary>Brings the device in line with the sources; call once per frame.</summary>
    public void Update()
    {
        if (_silent || _disposed) return;
        try
        {
            _playback.Sync();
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

    /// <summary>Our pitch is a speed multiplier; MonoGame's is in octaves, −1 to +1.</summary>
    internal static float ToOctaves(float multiplier) =>
        multiplier > 0 && float.IsFinite(multiplier) ? Math.Clamp(MathF.Log2(multiplier), -1f, 1f) : 0f;

    void GoSilent(Exception? e)
    {
        _silent = true;
        if (e is not null) _runtime.Log.Warning($"No sound device ({e.Message.Split('\n')[0].Trim()}); the game runs silent.");
        ReleaseAll();
    }

    void ReleaseAll()
    {
        try { _playback.ReleaseAll(); } catch (Exception) { /* the device is already gone */ }
        _device.Dispose();
    }

    static bool IsNoDevice(Exception e) =>
        e is NoAudioHardwareException || e is DllNotFoundException || e is TypeInitializationException { InnerException: not null } t && IsNoDevice(t.InnerException!);

    sealed class Device : IAudioDevice, IDisposable
    {
        readonly Dictionary<AudioClip, SoundEffect> _effects = new(ReferenceEqualityComparer.Instance);

        public IAudioVoice CreateVoice(AudioClip clip) => new Voice(Effect(clip).CreateInstance());

        // Fire-and-forget from MonoGame's own instance pool; it returns false only when the pool is full.
        public void PlayOneShot(AudioClip clip, float volume, float pan) => Effect(clip).Play(volume, 0f, pan);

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

        public void Dispose()
        {
            foreach (var effect in _effects.Values)
            {
                try { effect.Dispose(); } catch (Exception) { /* the device is already gone */ }
            }
            _effects.Clear();
        }
    }

    sealed class Voice(SoundEffectInstance instance) : IAudioVoice
    {
        float _pitch = 1f;

        public VoiceState State => instance.State switch
        {
            SoundState.Playing => VoiceState.Playing,
            SoundState.Paused => VoiceState.Paused,
            _ => VoiceState.Stopped,
        };

        public bool IsLooped { get => instance.IsLooped; set => instance.IsLooped = value; }
        public float Volume { get => instance.Volume; set => instance.Volume = value; }
        public float Pan { get => instance.Pan; set => instance.Pan = value; }

        public float Pitch
        {
            get => _pitch;
            set
            {
                _pitch = value;
                instance.Pitch = ToOctaves(value);
            }
        }

        public void Play() => instance.Play();
        public void Pause() => instance.Pause();
        public void Resume() => instance.Resume();
        public void Stop() => instance.Stop();
        public void Dispose() => instance.Dispose();
    }
}
