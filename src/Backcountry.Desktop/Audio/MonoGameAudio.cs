using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Microsoft.Xna.Framework.Audio;

namespace Backcountry.Desktop.Audio;

/// <summary>
/// Plays the runtime's audio through MonoGame. Call <see cref="Update"/> once per frame after the runtime's frame:
/// <see cref="AudioPlayback"/> brings a <see cref="SoftwareMixer"/> in line with the sources, and the mixer's output
/// (mixed with headroom and limited below −1 dBFS, the same mix <c>--audio-out</c> records) is streamed to the sound
/// card a few short blocks ahead. With no sound device it logs one line and does nothing.
/// </summary>
public sealed class MonoGameAudio : IDisposable
{
    /// <summary>Frames in one streamed block (about 23 ms).</summary>
    const int BlockFrames = 1024;
    /// <summary>Blocks kept queued on the device: enough to ride out a slow frame, few enough to keep sounds prompt.</summary>
    const int QueuedBlocks = 3;

    readonly Runtime _runtime;
    readonly SoftwareMixer _mixer = new();
    readonly AudioPlayback _playback;
    readonly float[] _block = new float[BlockFrames * 2];
    // The device reads a submitted array until it has played it: a ring longer than the queue is never reused early.
    readonly byte[][] _pcm = Enumerable.Range(0, QueuedBlocks + 3).Select(_ => new byte[BlockFrames * 4]).ToArray();
    int _nextPcm;
    DynamicSoundEffectInstance? _stream;
    bool _silent;
    bool _disposed;

    MonoGameAudio(Runtime runtime)
    {
        _runtime = runtime;
        _playback = new AudioPlayback(runtime.Audio, _mixer);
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
            backend._stream = new DynamicSoundEffectInstance(backend._mixer.SampleRate, AudioChannels.Stereo);
            backend._stream.Play();
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            backend.GoSilent(e);
        }
        return backend;
    }

    /// <summary>True when there is no sound device (or it failed): nothing is played.</summary>
    public bool IsSilent => _silent;

    /// <summary>Voices held for sources.</summary>
    public int VoiceCount => _playback.VoiceCount;

    /// <summary>Brings the mixer in line with the sources and tops up the device's queue; call once per frame.</summary>
    public void Update()
    {
        if (_silent || _disposed || _stream is null) return;
        try
        {
            _playback.Sync();
            while (_stream.PendingBufferCount < QueuedBlocks)
            {
                _mixer.Render(_block);
                var pcm = _pcm[_nextPcm];
                _nextPcm = (_nextPcm + 1) % _pcm.Length;
                ToPcm16(_block, pcm);
                _stream.SubmitBuffer(pcm);
            }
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

    static void ToPcm16(float[] block, byte[] bytes)
    {
        for (int i = 0; i < block.Length; i++)
        {
            short s = Synth.ToPcm16(block[i]);
            bytes[2 * i] = (byte)s;
            bytes[2 * i + 1] = (byte)(s >> 8);
        }
    }

    void GoSilent(Exception? e)
    {
        _silent = true;
        if (e is not null) _runtime.Log.Warning($"No sound device ({e.Message.Split('\n')[0].Trim()}); the game runs silent.");
        ReleaseAll();
    }

    void ReleaseAll()
    {
        try { _playback.ReleaseAll(); } catch (Exception) { /* the device is already gone */ }
        try { _stream?.Stop(); _stream?.Dispose(); } catch (Exception) { /* the device is already gone */ }
        _stream = null;
    }

    static bool IsNoDevice(Exception e) =>
        e is NoAudioHardwareException || e is DllNotFoundException || e is TypeInitializationException { InnerException: not null } t && IsNoDevice(t.InnerException!);
}
