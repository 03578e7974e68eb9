/*
 * Simulates a native ad request: the outcome is settled when loading is asked for, then reported
 * through one of two events once the simulated latency has passed.
 */
namespace Backcountry.Engine.Platform.Ads;

/// <summary>A loader of first-network native icon ads: <see cref="Load"/> ends in <see cref="NativeAdLoaded"/> or <see cref="FailedToLoad"/>.</summary>
public sealed class NativeAdLoader
{
    readonly Advertising _ads;

    internal NativeAdLoader(Advertising ads, string unitId)
    {
        _ads = ads;
        UnitId = unitId ?? "";
    }

    public string UnitId { get; }
    public event Action<NativeAd>? NativeAdLoaded;
    public event Action<string>? FailedToLoad;

    public void Load()
    {
        // Read before scheduling and captured by the callback, so overlapping loads each keep
        // their own outcome.
        string? error = _ads.NextLoadError(UnitId);
        _ads.Note("first: native load requested");
        _ads.Schedule(_ads.Simulation.LoadLatencySeconds, () =>
        {
            if (error is not null)
            {
                _ads.Note($"first: native failed to load: {error}");
                _ads.Notifications.Raise(ref FailedToLoad, error, "first: native failed to load");
                return;
            }
            _ads.Note("first: native loaded");
            // Each successful load hands over a new ad, whose click count starts at 0.
            _ads.Notifications.Raise(ref NativeAdLoaded, new NativeAd(_ads), "first: native loaded");
        });
    }
}
