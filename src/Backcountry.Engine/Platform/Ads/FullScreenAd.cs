namespace Backcountry.Engine.Platform.Ads;

/// <summary>
/// An interstitial or rewarded ad of the first network. <see cref="Load"/> ends in <see cref="Loaded"/> or
/// <see cref="FailedToLoad"/>; <see cref="Show"/> on a loaded ad opens the full-screen overlay (<see cref="Opened"/>),
/// and closing it raises <see cref="Closed"/>. A shown ad is used up: load it again, or create a new one.
/// </summary>
public abstract class FullScreenAd
{
    private protected readonly Advertising Ads;
    int _loadTicket;

    private protected FullScreenAd(Advertising ads, string unitId, string kind)
    {
        Ads = ads;
        UnitId = unitId ?? "";
        Kind = kind;
    }

    public string UnitId { get; }
    /// <summary>"interstitial" or "rewarded", for logs.</summary>
    public string Kind { get; }
    public bool IsLoaded { get; private set; }
    public bool IsLoading { get; private set; }
    public bool IsDestroyed { get; private set; }

    public event Action? Loaded;
    /// <summary>The load failed; the argument is the network's error text.</summary>
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action? Closed;

    /// <summary>Requests an ad; ignored while a load is under way or after <see cref="Destroy"/>.</summary>
    public void Load()
    {
        if (IsDestroyed || IsLoading) return;
        IsLoading = true;
        IsLoaded = false;
        int ticket = ++_loadTicket;
        string? error = Ads.NextLoadError(UnitId);
        Ads.Note($"first: {Kind} load requested");
        Ads.Schedule(Ads.Simulation.LoadLatencySeconds, () =>
        {
            if (IsDestroyed || ticket != _loadTicket) return;
            IsLoading = false;
            if (error is null)
            {
                IsLoaded = true;
                Ads.Note($"first: {Kind} loaded");
                Ads.Notifications.Raise(ref Loaded, $"first: {Kind} loaded");
            }
            else
            {
                Ads.Note($"first: {Kind} failed to load: {error}");
                Ads.Notifications.Raise(ref FailedToLoad, error, $"first: {Kind} failed to load");
            }
        });
    }

    /// <summary>Opens the overlay if an ad is loaded (false and a log line otherwise).</summary>
    public bool Show()
    {
        if (IsDestroyed || !IsLoaded)
        {
            Ads.Log.Warning($"Advertising: {Kind} shown before it was loaded");
            return false;
        }
        if (!Ads.TryOpenOverlay(this)) return false;
        IsLoaded = false;
        Ads.Note($"first: {Kind} opened");
        Ads.Notifications.Raise(ref Opened, $"first: {Kind} opened");
        return true;
    }

    /// <summary>Releases the ad; it raises nothing more.</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        IsLoaded = false;
        IsLoading = false;
    }

    /// <summary>The overlay played the ad to its end.</summary>
    internal virtual void OnCompleted() { }

    internal void OnClosed()
    {
        Ads.Note($"first: {Kind} closed");
        if (!IsDestroyed) Ads.Notifications.Raise(ref Closed, $"first: {Kind} closed");
    }
}
