using Backcountry.Engine.Core;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Online;

/// <summary>
/// Where the leaderboard and achievement hooks go. The game talks to no such service: every report is written to the
/// running game's log as "Service hook: …" and nothing else happens, so a report can never fail, block or throw.
/// </summary>
/// <remarks>
/// The hooks are static operations called from anywhere (the hub's map buttons, the level manager's finish), so the
/// log is attached once per runtime by <see cref="GameRuntime.Create"/>. Without an attached log a report is dropped.
/// </remarks>
public static class ServiceHooks
{
    public const string Prefix = "Service hook: ";

    static Log? _log;

    [StaticReset]
    static void ResetStatics() => _log = null;

    /// <summary>Reports of this process go to <paramref name="log"/> from now on.</summary>
    public static void Attach(Log log) => _log = log;

    /// <summary>Writes what would be sent to the service.</summary>
    public static void Report(string what)
    {
        try { _log?.Info(Prefix + what); }
        catch (ObjectDisposedException) { } // the runtime that owned the log has shut down
    }
}
