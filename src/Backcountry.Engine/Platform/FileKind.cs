namespace Backcountry.Engine.Platform;

/// <summary>What a path names, links followed.</summary>
public enum FileKind
{
    /// <summary>Nothing (or a link to nothing).</summary>
    Missing,
    /// <summary>A regular file: the only kind the game reads or hands to SQLite.</summary>
    Regular,
    Directory,
    /// <summary>A pipe (FIFO), a device (/dev/zero, a terminal) or a socket: reading it may block for ever or never end.</summary>
    Special,
}
