using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Platform.Ads;

/// <summary>
/// The two advertising networks of the desktop build, simulated: <see cref="First"/> (banners, interstitials, rewarded
/// and native icon ads) and <see cref="Second"/> (video placements). Loads complete after
/// <see cref="AdSimulationOptions.LoadLatencySeconds"/>; a shown interstitial or video is a full-screen overlay drawn
/// above every canvas that covers every widget beneath it, with a countdown, a progress bar and a close button
/// ("AdClose"); a banner is a strip at its position. The ads are their own layer above the UI and their own phase of
/// the frame, after LateUpdate (<c>Runtime.Frame</c>): notifications are delivered there, the overlay's
/// countdown runs and the banner strips are rebuilt. A notification for a scene object destroyed since it was asked
/// for (its scene was left) is dropped. Time is counted in real (unscaled) frame time, so ads run while the game is
/// paused and tests that step frames are deterministic. A shown overlay holds game time and sound until it closes. Lives for the whole run (created with the runtime).
/// </summary>
public sealed class Advertising
{
    readonly RuntimeCore _runtime;
    readonly List<string> _journal = new();
    readonly AdOverlay _overlay;
    readonly AdBanners _banners;
    Texture? _nativeIcon;

    internal Advertising(RuntimeCore runtime)
    {
        _runtime = runtime;
        Notifications = new AdNotifications(runtime.Log, ReportException);
        _overlay = new AdOverlay(runtime, this);
        _banners = new AdBanners(runtime);
        runtime.Ui.AddOverlay(_overlay);
        First = new FirstAdNetwork(this);
        Second = new SecondAdNetwork(this);
    }

    public FirstAdNetwork First { get; }
    public SecondAdNetwork Second { get; }
    public DeviceInfo Device { get; } = new();
    public AdSimulationOptions Simulation { get; } = new();

    /// <summary>The requests and notifications so far (the latest 1000 to 2000), in order ("first: interstitial loaded", "second: video finished Skipped").</summary>
    public IReadOnlyList<string> Journal => _journal;

    public AdOverlayKind OverlayKind =>
        _overlay.FirstAd is InterstitialAd ? AdOverlayKind.Interstitial :
        _overlay.FirstAd is RewardedAd ? AdOverlayKind.Rewarded :
        _overlay.Placement is not null ? AdOverlayKind.SecondNetworkVideo : AdOverlayKind.None;

    public bool IsOverlayShowing => _overlay.IsShowing;

    /// <summary>Seconds left of the shown ad's countdown.</summary>
    public float OverlayRemainingSeconds => _overlay.RemainingSeconds;

    /// <summary>An interstitial closes once its countdown has run out; a rewarded ad or a video closes at any time (early means no reward, or skipped).</summary>
    public bool CanCloseOverlay => _overlay.CanClose;

    /// <summary>The banners currently shown, for checks.</summary>
    public IEnumerable<BannerAd> VisibleBanners => _banners.Visible;

    /// <summary>An advertising identifier from the build settings (empty when unset).</summary>
    public string Id(string name) => _runtime.App.Settings.AdId(name);

    /// <summary>Closes the overlay as its close button does; ignored while it cannot be closed.</summary>
    public void CloseOverlay()
    {
        if (!_overlay.CanClose) return;
        var (first, placement, watched) = _overlay.Close();
        Hold(false);
        try
        {
            if (first is not null) first.OnClosed();
            else if (placement is not null) Second.OnOverlayClosed(placement, watched);
        }
        catch (Exception e) { ReportException(e); }
    }

    // ---- the frame's ad phase ----

    /// <summary>
    /// The ad phase of the frame: delivers the notifications that have come due, advances the shown overlay's
    /// countdown by <paramref name="dt"/> real seconds (raising the reward when it runs out) and rebuilds the banner
    /// strips when a banner changed.
    /// </summary>
    internal void Tick(float dt)
    {
        Notifications.RunDue(dt);
        if (_overlay.Advance(dt))
        {
            try { _overlay.FirstAd?.OnCompleted(); }
            catch (Exception e) { ReportException(e); }
        }
        _overlay.Refresh();
        _banners.RebuildIfChanged();
    }

    // ---- for the networks ----

    internal Log Log => _runtime.Log;

    internal AdNotifications Notifications { get; }

    internal void ReportException(Exception e) => _runtime.ReportException(e, "advertising notification");

    internal void Note(string text)
    {
        // A long run keeps only the recent history.
        if (_journal.Count >= 2000) _journal.RemoveRange(0, 1000);
        _journal.Add(text);
    }

    /// <summary>Never at once: a notification always comes in a later frame than the call that caused it.</summary>
    internal void Schedule(float delaySeconds, Action action) => Notifications.Schedule(delaySeconds, action);

    /// <summary>The error a load started now will end with, or null for a fill.</summary>
    internal string? NextLoadError(string unitId)
    {
        if (string.IsNullOrWhiteSpace(unitId)) return "Invalid unit identifier";
        if (Simulation.LoadError is { } e) return e;
        if (Simulation.FailNextLoads > 0)
        {
            Simulation.FailNextLoads--;
            return "No fill";
        }
        return null;
    }

    internal bool TryOpenOverlay(FullScreenAd ad) =>
        Held(_overlay.Open(ad, null, ad is RewardedAd ? Simulation.VideoSeconds : Simulation.InterstitialSeconds));

    internal bool TryOpenOverlay(string placement) => Held(_overlay.Open(null, placement, Simulation.VideoSeconds));

    bool Held(bool opened)
    {
        if (opened) Hold(true);
        return opened;
    }

    /// <summary>
    /// A shown full-screen ad holds game time and sound, as a phone pauses the app under one, and lets both go when
    /// it closes. The hold is apart from the game's time scale and listener pause, so what the game had set before
    /// (a level stopped behind its pause panel, slow motion) runs on unchanged afterwards.
    /// </summary>
    void Hold(bool on)
    {
        if (on == _runtime.Time.IsHeld && on == _runtime.Audio.IsHeld) return;
        _runtime.Time.IsHeld = on;
        _runtime.Audio.IsHeld = on;
    }

    internal Texture NativeIcon => _nativeIcon ??= NativeAd.DrawIcon();

    internal void BannersChanged() => _banners.Changed();
    internal void TrackBanner(BannerAd banner) => _banners.Track(banner);
    internal void RemoveBanner(BannerAd banner) => _banners.Remove(banner);
}
