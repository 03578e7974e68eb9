namespace Backcountry.Engine.Platform;

/// <summary>One reported analytics event: its name, its parameters (possibly none) and when it was reported (UTC).</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, string> Parameters, DateTime TimeUtc);
