namespace Backcountry.Engine.Core;

/// <summary>Where a saver reports a write that failed (the platform's storage: the player is told once per run).</summary>
public interface IWriteFailureReport
{
    /// <summary><paramref name="what"/> (a short name such as "log" or "preferences") could not be written; <paramref name="detail"/> says why.</summary>
    void ReportWriteFailure(string what, string detail);
}
