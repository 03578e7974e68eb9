namespace Backcountry.Engine.Platform.Ads;

/// <summary>
/// The second advertising network (video placements), simulated on the desktop. After <see cref="Initialize"/> its
/// placements load and report ready; <see cref="Show(string)"/> plays a placement in the full-screen overlay and the
/// listeners hear started, then finished with finished (watched to the end), skipped (closed early) or failed (not
/// ready, or an injected failure). The default placement "video" is an interstitial video; "rewardedVideo" pays.
/// </summary>
public sealed class SecondAdNetwork
{
    public const string DefaultPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    readonly Advertising _ads;
    readonly List<ISecondAdNetworkListener> _listeners = new();
    readonly Dictionary<string, bool> _ready = new(StringComparer.Ordinal) { [DefaultPlacement] = false, [RewardedPlacement] = false };

    internal SecondAdNetwork(Advertising ads) => _ads = ads;

    readonly Dictionary<(string category, string key), string> _metaData = new();

    public bool IsInitialized { get; private set; }
    public bool TestMode { get; private set; }
    public string GameId { get; private set; } = "";

    public void AddListener(ISecondAdNetworkListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(ISecondAdNetworkListener listener) => _listeners.Remove(listener);

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId ?? "";
        TestMode = testMode;
        _ads.Note("second: initialize");
        if (GameId.Length == 0)
        {
            _ads.Schedule(_ads.Simulation.InitLatencySeconds, () => Raise(l => l.OnError("Invalid game identifier"), "second: error"));
            return;
        }
        _ads.Schedule(_ads.Simulation.InitLatencySeconds, () =>
        {
            IsInitialized = true;
            _ads.Note("second: initialized");
            foreach (var p in _ready.Keys.ToArray()) Prepare(p);
        });
    }

    /// <summary>
    /// Hands the network a record of the player's choices, such as the privacy consent (category "gdpr", key
    /// "consent", value "true"); a later record under the same category and key replaces the earlier one. The network
    /// keeps it for the run, before or after initialising.
    /// </summary>
    public void SetMetaData(string category, string key, string value)
    {
        ArgumentNullException.ThrowIfNull(category);
        ArgumentNullException.ThrowIfNull(key);
        _metaData[(category, key)] = value ?? "";
        _ads.Note($"second: metadata {category} {key} {value}");
    }

    /// <summary>The value of a record handed to <see cref="SetMetaData"/>, or null when none was.</summary>
    public string? MetaData(string category, string key) => _metaData.TryGetValue((category, key), out var v) ? v : null;

    public bool IsReady() => IsReady(DefaultPlacement);
    public bool IsReady(string placementId) => IsInitialized && _ready.TryGetValue(placementId, out var r) && r;

    public void Show() => Show(DefaultPlacement);

    public void Show(string placementId)
    {
        if (_ads.Simulation.FailNextSecondShow || !IsReady(placementId))
        {
            _ads.Simulation.FailNextSecondShow = false;
            _ads.Note($"second: {placementId} failed to show");
            _ads.Schedule(0, () => Raise(l => l.OnFinished(placementId, ShowResult.Failed), $"second: {placementId} failed to show"));
            return;
        }
        if (!_ads.TryOpenOverlay(placementId)) return;
        _ready[placementId] = false;
        _ads.Note($"second: {placementId} started");
        Raise(l => l.OnStarted(placementId), $"second: {placementId} started");
    }

    internal void OnOverlayClosed(string placementId, bool watchedToEnd)
    {
        var result = watchedToEnd ? ShowResult.Finished : ShowResult.Skipped;
        _ads.Note($"second: {placementId} finished {result}");
        Raise(l => l.OnFinished(placementId, result), $"second: {placementId} finished {result}");
        Prepare(placementId);
    }

    void Prepare(string placementId)
    {
        _ads.Schedule(_ads.Simulation.LoadLatencySeconds, () =>
        {
            if (_ads.Simulation.SecondNetworkError is { } error)
            {
                _ads.Note($"second: {placementId} error: {error}");
                Raise(l => l.OnError(error), $"second: {placementId} error");
                return;
            }
            _ready[placementId] = true;
            _ads.Note($"second: {placementId} ready");
            Raise(l => l.OnReady(placementId), $"second: {placementId} ready");
        });
    }

    /// <summary>Tells every listener; a listener destroyed with its scene (and never removed) is dropped and removed.</summary>
    void Raise(Action<ISecondAdNetworkListener> call, string what)
    {
        foreach (var l in _listeners.ToArray())
        {
            if (_ads.Notifications.Dropped(l, what))
            {
                _listeners.Remove(l);
                continue;
            }
            try { call(l); }
            catch (Exception e) { _ads.ReportException(e); }
        }
    }
}
