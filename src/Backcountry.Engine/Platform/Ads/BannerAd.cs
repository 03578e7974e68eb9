/*
 * Load settles its outcome at once but applies it in a scheduled callback, which sets the state,
 * hands the banner to the strip layer and raises the event; Show and Hide then only flip
 * visibility and report the change.
 */
namespace Backcountry.Engine.Platform.Ads;

/// <summary>
/// A first-network banner: a strip at its position, shown as soon as it has loaded (as the network does) until
/// <see cref="Hide"/> or <see cref="Destroy"/>. It stops the pointer over its strip.
/// </summary>
public sealed class BannerAd
{
    readonly Advertising _ads;

    internal BannerAd(Advertising ads, string unitId, AdSize size, AdPosition position)
    {
        _ads = ads;
        UnitId = unitId ?? "";
        Size = size;
        Position = position;
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsVisible { get; private set; }
    public bool IsDestroyed { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;

    public void Load()
    {
        if (IsDestroyed) return;
        // Decided at request time, using up one injected failure: with FailNextLoads at 1, two
        // quick loads give "No fill", then a fill.
        string? error = _ads.NextLoadError(UnitId);
        _ads.Note("first: banner load requested");
        _ads.Schedule(_ads.Simulation.LoadLatencySeconds, () =>
        {
            // Destroy may have run during the wait; then neither event is raised.
            if (IsDestroyed) return;
            if (error is not null)
            {
                _ads.Note($"first: banner failed to load: {error}");
                _ads.Notifications.Raise(ref FailedToLoad, error, "first: banner failed to load");
                return;
            }
            // State is set before Loaded is raised, so a handler can call Hide at once.
            IsLoaded = true;
            IsVisible = true;
            _ads.TrackBanner(this);
            _ads.Note("first: banner loaded");
            _ads.Notifications.Raise(ref Loaded, "first: banner loaded");
        });
    }

    public void Show()
    {
        // A call before loading is ignored, not remembered.
        if (IsDestroyed || !IsLoaded) return;
        IsVisible = true;
        _ads.BannersChanged();
    }

    public void Hide()
    {
        IsVisible = false;
        _ads.BannersChanged();
    }

    public void Destroy()
    {
        // Permanent: nothing resets it, so later Load and Show calls do nothing.
        IsDestroyed = true;
        IsVisible = false;
        _ads.RemoveBanner(this);
    }
}
