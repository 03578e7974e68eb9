using System.Collections.Concurrent;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Audio.Music;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The game's two music loops, written as scores (<see cref="MenuScore"/>, <see cref="DrivingScore"/>) and rendered by
/// the <see cref="Sequencer"/>: a relaxed menu tune and an upbeat driving tune. Each is rendered round its loop
/// (notes and echoes that ring past the end continue at the start), so it repeats with no seam. Rendered once per
/// sample rate and kept: the clips are immutable and shared by every runtime in the process.
/// </summary>
public static partial class Tunes
{
    /// <summary>The rate the game plays its music at.</summary>
    public const int DefaultSampleRate = 22050;

    [ImmutableCache] static readonly ConcurrentDictionary<(string, int), Rendering> Cache = new();

    /// <summary>The menu tune, rendered here unless a render is already running (then waited for) or done.</summary>
    public static AudioClip MenuTune(int sampleRate = DefaultSampleRate) => Entry("music_menu", MenuScore, sampleRate).Clip;

    /// <summary>The driving tune, rendered here unless a render is already running (then waited for) or done.</summary>
    public static AudioClip DrivingTune(int sampleRate = DefaultSampleRate) => Entry("music_driving", DrivingScore, sampleRate).Clip;

    /// <summary>The menu tune, rendered on a worker thread unless it is already (being) rendered; never waits.</summary>
    public static Task<AudioClip> RenderMenuTune(int sampleRate = DefaultSampleRate) => Entry("music_menu", MenuScore, sampleRate).InBackground();

    /// <summary>The driving tune, rendered on a worker thread unless it is already (being) rendered; never waits.</summary>
    public static Task<AudioClip> RenderDrivingTune(int sampleRate = DefaultSampleRate) => Entry("music_driving", DrivingScore, sampleRate).InBackground();

    static Rendering Entry(string name, Func<Score> score, int sampleRate)
    {
        if (sampleRate is < 8000 or > 96000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Music is rendered at 8000 to 96000 Hz.");
        return Cache.GetOrAdd((name, sampleRate), key => new Rendering(() => Sequencer.Render(score(), key.Item2)));
    }

    /// <summary>One clip's render: at most one runs, whether asked for here or in the background.</summary>
    sealed class Rendering(Func<AudioClip> render)
    {
        readonly Lazy<AudioClip> _clip = new(render, LazyThreadSafetyMode.ExecutionAndPublication);
        Task<AudioClip>? _background;

        public AudioClip Clip => _clip.Value;

        public Task<AudioClip> InBackground()
        {
            if (Volatile.Read(ref _background) is { } running) return running;
            var task = _clip.IsValueCreated ? Task.FromResult(_clip.Value) : Task.Run(() => _clip.Value);
            return Interlocked.CompareExchange(ref _background, task, null) ?? task;
        }
    }
}
