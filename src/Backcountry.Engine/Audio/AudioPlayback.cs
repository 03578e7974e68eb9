namespace Backcountry.Engine.Audio;

/// <summary>
/// Keeps a sound device in step with an <see cref="AudioSystem"/>; a backend calls <see cref="Sync"/> once per
/// frame after the runtime's frame. Every enabled source with something to play gets a voice (made on first
/// use and kept while the source stays enabled, so a steady frame allocates nothing); loop, volume × listener
/// volume, pitch and pan are copied when they change; a new <see cref="AudioSource.Play"/> restarts the voice;
/// the listener's pause (and the game's, and an ad's hold) and the source's own pause hold it; voices of sources that
/// left are disposed; one-shots already playing are held while the sound is silenced; and the frame's one-shots are
/// started unless it is.
/// </summary>
public sealed class AudioPlayback
{
    readonly AudioSystem _audio;
    readonly IAudioDevice _device;
    readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    int _frame;

    sealed class Voice(IAudioVoice device, AudioClip clip)
    {
        public readonly IAudioVoice Device = device;
        public readonly AudioClip Clip = clip;
        public int PlayCount = -1;
        public bool? Looped;
        public float Volume = -1, Pitch = float.NaN, Pan = float.NaN;
        public int SeenFrame;
    }

    public AudioPlayback(AudioSystem audio, IAudioDevice device)
    {
        _audio = audio ?? throw new ArgumentNullException(nameof(audio));
        _device = device ?? throw new ArgumentNullException(nameof(device));
    }

    /// <summary>Voices held for sources.</summary>
    public int VoiceCount => _voices.Count;

    public void Sync()
    {
        _frame++;
        bool listenerPaused = _audio.IsSilenced;
        float master = _audio.ListenerVolume;

        var sources = _audio.Sources;
        for (int i = 0; i < sources.Count; i++) SyncSource(sources[i], listenerPaused, master);

        // Sources that were disabled or destroyed since the last frame. Scanned every frame: a count check
        // would miss one source leaving while another arrives (a scene switch).
        foreach (var (source, voice) in _voices)
        {
            if (voice.SeenFrame == _frame) continue;
            Release(voice);
            _voices.Remove(source);
        }

        _device.HoldOneShots(listenerPaused);
        if (listenerPaused) return;
        var shots = _audio.ReadyOneShots;
        for (int i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            float volume = Math.Clamp(shot.Volume * master, 0f, 1f);
            if (volume > 0f) _device.PlayOneShot(shot.Clip, volume, Math.Clamp(shot.Pan, -1f, 1f));
        }
    }

    /// <summary>Stops and disposes every voice (shutdown, or a device that failed).</summary>
    public void ReleaseAll()
    {
        foreach (var voice in _voices.Values) Release(voice);
        _voices.Clear();
    }

    void SyncSource(AudioSource source, bool listenerPaused, float master)
    {
        var clip = source.Clip;
        _voices.TryGetValue(source, out var voice);
        if (voice is not null) voice.SeenFrame = _frame;

        if (clip is null || !(source.IsPlaying || source.IsPaused))
        {
            if (voice is not null && voice.Device.State != VoiceState.Stopped) voice.Device.Stop();
            return;
        }

        if (voice is not null && !ReferenceEquals(voice.Clip, clip))
        {
            Release(voice);
            _voices.Remove(source);
            voice = null;
        }
        if (voice is null)
        {
            voice = new Voice(_device.CreateVoice(clip), clip) { SeenFrame = _frame };
            _voices.Add(source, voice);
        }

        var device = voice.Device;
        if (voice.Looped != source.Loop)
        {
            // Looping is set on a stopped voice; a change while playing restarts it.
            if (device.State != VoiceState.Stopped) device.Stop();
            device.IsLooped = source.Loop;
            voice.Looped = source.Loop;
            voice.PlayCount = -1;
        }

        float volume = Math.Clamp(source.EffectiveVolume * master, 0f, 1f);
        if (volume != voice.Volume) device.Volume = voice.Volume = volume;
        float pitch = source.Pitch;
        if (pitch != voice.Pitch) device.Pitch = voice.Pitch = pitch;
        float pan = Math.Clamp(source.Pan, -1f, 1f);
        if (pan != voice.Pan) device.Pan = voice.Pan = pan;

        bool hold = listenerPaused || source.IsPaused;
        if (voice.PlayCount != source.PlayCount)
        {
            voice.PlayCount = source.PlayCount;
            if (device.State != VoiceState.Stopped) device.Stop();
            device.Play();
            // A source may be started part way into its clip (a tune handed over mid-phrase).
            if (source.StartTime > 0) device.Seek(source.PlaybackTime);
            if (hold) device.Pause();
            return;
        }
        var state = device.State;
        if (hold)
        {
            if (state == VoiceState.Playing) device.Pause();
        }
        else if (state == VoiceState.Paused) device.Resume();
        else if (state == VoiceState.Stopped && source.Loop) device.Play();   // the device dropped a loop
    }

    static void Release(Voice voice)
    {
        if (voice.Device.State != VoiceState.Stopped) voice.Device.Stop();
        voice.Device.Dispose();
    }
}
