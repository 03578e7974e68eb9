namespace Backcountry.Engine.Platform.Ads;

/// <summary>
/// How the desktop stand-in for the advertising networks behaves: latencies (real seconds, counted in frames so tests
/// stay deterministic), failures to inject and the length of the shown ads.
/// </summary>
public sealed class AdSimulationOptions
{
    /// <summary>Seconds from an initialise call to its completion.</summary>
    public float InitLatencySeconds { get; set; } = 0.25f;
    /// <summary>Seconds from a load request to its loaded or failed notification.</summary>
    public float LoadLatencySeconds { get; set; } = 0.5f;
    /// <summary>When set, every first-network load fails with this error text.</summary>
    public string? LoadError { get; set; }
    /// <summary>The next this-many first-network loads fail with "No fill".</summary>
    public int FailNextLoads { get; set; }
    /// <summary>When set, the second network's placements never become ready; it reports this error instead.</summary>
    public string? SecondNetworkError { get; set; }
    /// <summary>The next show of the second network finishes at once with the result failed.</summary>
    public bool FailNextSecondShow { get; set; }
    /// <summary>Countdown of a first-network interstitial before it can be closed.</summary>
    public float InterstitialSeconds { get; set; } = 3f;
    /// <summary>Length of a rewarded ad or a second-network video.</summary>
    public float VideoSeconds { get; set; } = 5f;
}
