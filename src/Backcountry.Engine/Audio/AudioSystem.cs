namespace Backcountry.Engine.Audio;

/// <summary>
/// The runtime's audio state that a backend plays: the sources, the listener's pause and volume.
/// With no backend (tests, no sound device) everything behaves the same and nothing is heard.
/// </summary>
public sealed partial class AudioSystem
{
    readonly Core.Runtime _runtime;

    internal AudioSystem(Core.Runtime runtime) => _runtime = runtime;

    /// <summary>Pauses every source (the listener's pause).</summary>
    public bool ListenerPaused { get; set; }

    /// <summary>Master volume 0–1.</summary>
    public float ListenerVolume { get; set; } = 1f;
}
