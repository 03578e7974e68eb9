namespace Backcountry.Engine.Rendering;

/// <summary>
/// Screenshot requests: the game or a script asks for the next drawn frame to be saved as PNG; a windowed host
/// fulfils them after drawing. Headless runs have no frame to save: <see cref="Available"/> is false there.
/// </summary>
public sealed class ScreenshotService
{
    readonly Queue<string> _pending = new();

    /// <summary>Set by a host that draws frames.</summary>
    public bool Available { get; set; }

    /// <summary>Paths saved so far, in order.</summary>
    public List<string> Saved { get; } = new();

    public void Request(string path) { lock (_pending) _pending.Enqueue(path); }

    /// <summary>The host takes the next request after drawing a frame.</summary>
    public bool TryTake(out string path)
    {
        lock (_pending) return _pending.TryDequeue(out path!);
    }

    public int PendingCount { get { lock (_pending) return _pending.Count; } }
}
