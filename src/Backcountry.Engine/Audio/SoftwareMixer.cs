namespace Backcountry.Engine.Audio;

/// <summary>
/// A sound device in software: it mixes its voices and one-shots into interleaved stereo floats on demand. The mix
/// goes through a master gain (<see cref="Headroom"/>) and a soft limiter, so the output never passes
/// <see cref="Ceiling"/> however many sounds pile up. The recorder writes its output to a file; the desktop backend
/// streams it to the sound card, so what is recorded is what is heard.
/// </summary>
/// <remarks>
/// Voices resample their clip by linear interpolation at pitch × clip rate / output rate; the pitch is held within
/// <see cref="MinPitch"/>–<see cref="MaxPitch"/>. Volume and pan changes glide over one block; a start fades in over a
/// few milliseconds, a pause out over about ten, a stop over sixty, and a voice let go while it still sounds (its source
/// left with its scene) dies away over a sixth of a second, so nothing clicks or is cut off. Not thread-safe: one thread
/// renders and commands.
/// </remarks>
public sealed class SoftwareMixer : IAudioDevice
{
    /// <summary>The output rate used unless another is asked for.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>Pitch limits of a voice (a sound device's usual octave either way).</summary>
    public const float MinPitch = 0.5f, MaxPitch = 2f;

    /// <summary>The limiter's ceiling: −1 dBFS.</summary>
    public static readonly float Ceiling = MathF.Pow(10f, -1f / 20f);

    /// <summary>Level above which the limiter starts to bend the mix down (−4 dBFS).</summary>
    public static readonly float Knee = MathF.Pow(10f, -4f / 20f);

    /// <summary>A start fades in over this; a pause fades out over <see cref="PauseSeconds"/>, a stop over <see cref="StopSeconds"/>.</summary>
    const float RampSeconds = 0.004f, PauseSeconds = 0.012f, StopSeconds = 0.06f;
    /// <summary>A voice let go while it sounds (its source left with its scene) dies away over this, not at once.</summary>
    const float ReleaseTailSeconds = 0.15f;
    const float ReleaseSeconds = 0.25f;

    readonly List<MixVoice> _voices = new();
    readonly Dictionary<AudioClip, float[]> _samples = new(ReferenceEqualityComparer.Instance);
    readonly float _releaseCoef;
    readonly int _rampFrames, _pauseFrames, _stopFrames, _tailFrames;
    float[] _bus = Array.Empty<float>();
    float _limiterGain = 1f;

    public SoftwareMixer(int sampleRate = DefaultSampleRate)
    {
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "An output rate is 8000 to 192000 Hz.");
        SampleRate = sampleRate;
        _releaseCoef = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        _rampFrames = Math.Max(1, (int)(RampSeconds * sampleRate));
        _tailFrames = Math.Max(1, (int)(ReleaseTailSeconds * sampleRate));
        _pauseFrames = Math.Max(1, (int)(PauseSeconds * sampleRate));
        _stopFrames = Math.Max(1, (int)(StopSeconds * sampleRate));
    }

    public int SampleRate { get; }

    /// <summary>Master gain on the mix before the limiter (0.5 = −6 dB): room for a few loud sounds at once.</summary>
    public float Headroom { get; set; } = 0.5f;

    /// <summary>Whether the limiter acts (off only to measure the raw mix).</summary>
    public bool Limit { get; set; } = true;

    /// <summary>Voices and one-shots playing or held.</summary>
    public int ActiveVoiceCount => _voices.Count(v => v.State != VoiceState.Stopped || v.Fading);

    /// <summary>The largest output magnitude so far.</summary>
    public float PeakOut { get; private set; }

    /// <summary>The largest mix magnitude so far before the limiter (after <see cref="Headroom"/>).</summary>
    public float PeakIn { get; private set; }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new MixVoice(this, clip, Samples(clip));
        _voices.Add(voice);
        return voice;
    }

    public void HoldOneShots(bool held)
    {
        foreach (var v in _voices)
        {
            if (!v.OneShot) continue;
            if (held) v.Pause();
            else v.Resume();
        }
    }

    public void PlayOneShot(AudioClip clip, float volume, float pan)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new MixVoice(this, clip, Samples(clip)) { OneShot = true, Volume = volume, Pan = pan };
        voice.Snap();
        _voices.Add(voice);
        voice.Play();
    }

    /// <summary>Mixes the next <c>output.Length / 2</c> stereo frames into <paramref name="output"/> (overwritten).</summary>
    public void Render(Span<float> output)
    {
        int frames = output.Length / 2;
        if (_bus.Length < frames * 2) _bus = new float[frames * 2];
        var bus = _bus.AsSpan(0, frames * 2);
        bus.Clear();

        for (int i = 0; i < _voices.Count; i++) _voices[i].MixInto(bus, frames);
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if ((v.OneShot || v.Released) && v.State == VoiceState.Stopped && !v.Fading) _voices.RemoveAt(i);
        }

        float headroom = Headroom;
        float peakIn = PeakIn, peakOut = PeakOut;
        for (int f = 0; f < frames; f++)
        {
            float l = bus[2 * f] * headroom, r = bus[2 * f + 1] * headroom;
            float m = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (m > peakIn) peakIn = m;
            if (Limit)
            {
                // Gain riding: the gain drops at once to what keeps the peak at the knee's bend, and recovers slowly.
                float want = m > Knee ? SoftLevel(m) / m : 1f;
                _limiterGain = want < _limiterGain ? want : _limiterGain + (want - _limiterGain) * _releaseCoef;
                l *= _limiterGain;
                r *= _limiterGain;
                l = Math.Clamp(l, -Ceiling, Ceiling);
                r = Math.Clamp(r, -Ceiling, Ceiling);
            }
            output[2 * f] = l;
            output[2 * f + 1] = r;
            float o = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (o > peakOut) peakOut = o;
        }
        PeakIn = peakIn;
        PeakOut = peakOut;
    }

    /// <summary>The limiter's curve: straight up to the knee, then bending smoothly towards the ceiling.</summary>
    internal static float SoftLevel(float level)
    {
        if (level <= Knee) return level;
        float span = Ceiling - Knee;
        return Knee + span * MathF.Tanh((level - Knee) / span);
    }

    float[] Samples(AudioClip clip)
    {
        if (_samples.TryGetValue(clip, out var s)) return s;
        s = new float[clip.FrameCount * clip.Channels];
        for (int f = 0, i = 0; f < clip.FrameCount; f++)
            for (int c = 0; c < clip.Channels; c++) s[i++] = clip.GetSample(f, c);
        _samples.Add(clip, s);
        return s;
    }

    void Remove(MixVoice voice) => _voices.Remove(voice);

    sealed class MixVoice(SoftwareMixer mixer, AudioClip clip, float[] samples) : IAudioVoice
    {
        readonly int _channels = clip.Channels;
        readonly int _frames = clip.FrameCount;
        readonly double _rateRatio = clip.SampleRate / (double)mixer.SampleRate;
        double _position;
        float _volume = 1f, _pan, _pitch = 1f;
        float _gainL, _gainR;          // gains reached at the end of the last block
        float _ramp;                   // 0 silent … 1 full: the start/pause/stop envelope
        int _downFrames = 1;           // frames the envelope takes to fall, by what is fading it
        bool _stopAfterRamp, _pauseAfterRamp;
        bool _disposed;

        public bool OneShot;
        /// <summary>Disposed while it sounded: dying away over the release tail, then dropped.</summary>
        public bool Released;
        public VoiceState State { get; private set; } = VoiceState.Stopped;
        public bool IsLooped { get; set; }

        /// <summary>True while a stop or pause is still ramping down.</summary>
        public bool Fading => _stopAfterRamp || _pauseAfterRamp;

        public float Volume { get => _volume; set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
        public float Pitch { get => _pitch; set => _pitch = float.IsFinite(value) ? Math.Clamp(value, MinPitch, MaxPitch) : 1f; }
        public float Pan { get => _pan; set => _pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f; }

        public void Snap() => (_gainL, _gainR) = Gains();

        public void Play()
        {
            if (_disposed) return;
            _position = 0;
            _ramp = 0;
            _stopAfterRamp = _pauseAfterRamp = false;
            State = VoiceState.Playing;
            if (_gainL == 0 && _gainR == 0) Snap();
        }

        public void Seek(float seconds)
        {
            if (!float.IsFinite(seconds) || _frames == 0) return;
            _position = Math.Clamp(seconds * clip.SampleRate, 0, _frames - 1);
        }

        public void Pause()
        {
            if (State != VoiceState.Playing) return;
            State = VoiceState.Paused;
            _pauseAfterRamp = true;
            _downFrames = mixer._pauseFrames;
        }

        public void Resume()
        {
            if (State != VoiceState.Paused) return;
            State = VoiceState.Playing;
            _pauseAfterRamp = false;
        }

        public void Stop()
        {
            if (State == VoiceState.Stopped) return;
            State = VoiceState.Stopped;
            _stopAfterRamp = true;
            _downFrames = mixer._stopFrames;
        }

        public void Dispose()
        {
            if (_disposed) return;
            bool sounding = (State == VoiceState.Playing || Fading) && _ramp > 0f;
            _disposed = true;
            State = VoiceState.Stopped;
            _pauseAfterRamp = false;
            if (sounding)
            {
                // Let it die away over the tail; the mix drops it once silent.
                Released = true;
                _stopAfterRamp = true;
                _downFrames = Math.Max(_downFrames, mixer._tailFrames);
                return;
            }
            _stopAfterRamp = false;
            mixer.Remove(this);
        }

        /// <summary>
        /// Balance panning: the centre is at full volume on both sides, a side source turns the far side down, never
        /// below 30 % (a sound beside the listener still reaches the far ear).
        /// </summary>
        (float l, float r) Gains() => (_volume * MathF.Min(1f, 1f - 0.7f * _pan), _volume * MathF.Min(1f, 1f + 0.7f * _pan));

        public void MixInto(Span<float> bus, int frames)
        {
            bool sounding = State == VoiceState.Playing || Fading;
            if (!sounding || _frames == 0) return;
            var (targetL, targetR) = Gains();
            float startL = _gainL, startR = _gainR;
            float upStep = 1f / mixer._rampFrames, downStep = 1f / _downFrames;
            float rampTarget = State == VoiceState.Playing ? 1f : 0f;
            double step = _pitch * _rateRatio;
            float inv = frames > 0 ? 1f / frames : 0f;
            if (startL == 0 && startR == 0 && targetL == 0 && targetR == 0 && State == VoiceState.Playing && _ramp >= 1f)
            {
                // Silent (a crossfade's far side, a muted source): keep its place without mixing it.
                _position += step * frames;
                if (_position >= _frames)
                {
                    if (IsLooped) _position %= _frames;
                    else
                    {
                        State = VoiceState.Stopped;
                        _position = 0;
                    }
                }
                return;
            }

            for (int f = 0; f < frames; f++)
            {
                if (_ramp < rampTarget) _ramp = MathF.Min(rampTarget, _ramp + upStep);
                else if (_ramp > rampTarget) _ramp = MathF.Max(rampTarget, _ramp - downStep);
                if (_ramp <= 0f && rampTarget <= 0f)
                {
                    Settle();
                    break;
                }

                int i0 = (int)_position;
                float frac = (float)(_position - i0);
                int i1 = i0 + 1;
                if (i1 >= _frames) i1 = IsLooped ? 0 : i0;
                float t = f * inv;
                float gl = (startL + (targetL - startL) * t) * _ramp;
                float gr = (startR + (targetR - startR) * t) * _ramp;
                if (_channels == 2)
                {
                    float a = samples[2 * i0], b = samples[2 * i1];
                    float c = samples[2 * i0 + 1], d = samples[2 * i1 + 1];
                    bus[2 * f] += (a + (b - a) * frac) * gl;
                    bus[2 * f + 1] += (c + (d - c) * frac) * gr;
                }
                else
                {
                    float a = samples[i0], b = samples[i1];
                    float s = a + (b - a) * frac;
                    bus[2 * f] += s * gl;
                    bus[2 * f + 1] += s * gr;
                }

                _position += step;
                if (_position >= _frames)
                {
                    if (IsLooped) _position %= _frames;
                    else
                    {
                        State = VoiceState.Stopped;
                        _stopAfterRamp = _pauseAfterRamp = false;
                        _position = 0;
                        break;
                    }
                }
            }
            _gainL = targetL;
            _gainR = targetR;
        }

        void Settle()
        {
            if (_stopAfterRamp) _position = 0;
            _stopAfterRamp = _pauseAfterRamp = false;
        }
    }
}
