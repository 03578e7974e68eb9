using Backcountry.Engine.Audio;

namespace Backcountry.Engine.Hosting;

/// <summary>
/// A sound backend with no sound card: after every frame of the runtime it mixes that frame's share of sound
/// (the frame's real time × the output rate) through a <see cref="SoftwareMixer"/> and appends it to a 16-bit stereo
/// WAV file. A headless run has fixed frames, so the same run writes the same file. Every change of the game's
/// pause and of the listener's pause is logged with its time in the recording ("audio-out: game paused at 12.350 s"),
/// so that a reader knows where to look.
/// </summary>
public sealed class AudioRecorder : IDisposable
{
    readonly Runtime _runtime;
    readonly SoftwareMixer _mixer;
    readonly AudioPlayback _playback;
    readonly FileStream _file;
    readonly BinaryWriter _writer;
    float[] _block = Array.Empty<float>();
    double _owed;
    bool _gamePaused, _listenerPaused;
    bool _disposed;

    AudioRecorder(Runtime runtime, string path, int sampleRate)
    {
        _runtime = runtime;
        _mixer = new SoftwareMixer(sampleRate);
        _playback = new AudioPlayback(runtime.Audio, _mixer);
        _file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        _writer = new BinaryWriter(_file);
        WriteHeader(0);
        runtime.FrameEnded += OnFrameEnded;
    }

    /// <summary>Starts recording <paramref name="runtime"/>'s mix into <paramref name="path"/> (replaced when it exists).</summary>
    public static AudioRecorder Start(Runtime runtime, string path, int sampleRate = SoftwareMixer.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        return new AudioRecorder(runtime, path, sampleRate);
    }

    public SoftwareMixer Mixer => _mixer;

    /// <summary>Stereo frames written so far.</summary>
    public long FramesWritten { get; private set; }

    /// <summary>Seconds written so far.</summary>
    public double Seconds => FramesWritten / (double)_mixer.SampleRate;

    void OnFrameEnded()
    {
        if (_disposed) return;
        var audio = _runtime.Audio;
        if (audio.GamePaused != _gamePaused)
        {
            _gamePaused = audio.GamePaused;
            _runtime.Log.Info($"audio-out: game {(_gamePaused ? "paused" : "resumed")} at {Seconds:0.000} s");
        }
        if (audio.ListenerPaused != _listenerPaused)
        {
            _listenerPaused = audio.ListenerPaused;
            _runtime.Log.Info($"audio-out: listener {(_listenerPaused ? "paused" : "resumed")} at {Seconds:0.000} s");
        }

        _playback.Sync();
        _owed += _runtime.Time.UnscaledDeltaTime * (double)_mixer.SampleRate;
        int frames = (int)_owed;
        if (frames <= 0) return;
        _owed -= frames;
        if (_block.Length < frames * 2) _block = new float[frames * 2];
        var block = _block.AsSpan(0, frames * 2);
        _mixer.Render(block);
        foreach (float v in block) _writer.Write(Synth.ToPcm16(v));
        FramesWritten += frames;
    }

    /// <summary>Finishes the file (its header gets the final length) and stops recording.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _runtime.FrameEnded -= OnFrameEnded;
        _playback.ReleaseAll();
        _writer.Flush();
        WriteHeader(FramesWritten);
        _writer.Dispose();
        _runtime.Log.Info($"audio-out: {Seconds:0.00} s written, peak {Decibels(_mixer.PeakOut):0.0} dBFS "
            + $"({Decibels(_mixer.PeakIn):0.0} dBFS before the limiter, {Decibels(_mixer.PeakIn / MathF.Max(1e-6f, _mixer.Headroom)):0.0} dBFS unscaled)");
    }

    /// <summary>A level 0–1 in decibels of full scale.</summary>
    public static float Decibels(float level) => level > 0 ? 20f * MathF.Log10(level) : float.NegativeInfinity;

    void WriteHeader(long frames)
    {
        long dataBytes = frames * 4;
        int rate = _mixer.SampleRate;
        _file.Position = 0;
        _writer.Write("RIFF"u8);
        _writer.Write((int)Math.Min(int.MaxValue, 36 + dataBytes));
        _writer.Write("WAVE"u8);
        _writer.Write("fmt "u8);
        _writer.Write(16);
        _writer.Write((short)1);
        _writer.Write((short)2);
        _writer.Write(rate);
        _writer.Write(rate * 4);
        _writer.Write((short)4);
        _writer.Write((short)16);
        _writer.Write("data"u8);
        _writer.Write((int)Math.Min(int.MaxValue, dataBytes));
        _writer.Flush();
        _file.Position = _file.Length;
    }
}
