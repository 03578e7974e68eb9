using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Platform.Ads;

/// <summary>
/// The two advertising networks of the desktop build, simulated: <see cref="First"/> (banners, interstitials, rewarded
/// and native icon ads) and <see cref="Second"/> (video placements). Loads complete after
/// <see cref="AdSimulationOptions.LoadLatencySeconds"/>; a shown interstitial or video is a full-screen overlay drawn
/// above every canvas that stops the pointer beneath it, with a countdown, a progress bar and a close button
/// ("AdClose"); a banner is a strip at its position. Time is counted in real (unscaled) frame time, so ads run while
/// the game is paused and tests that step frames are deterministic. Notifications are delivered at the start of a
/// frame, before the UI's input. Lives for the whole run (created with the runtime).
/// </summary>
public sealed class Advertising
{
    const int OverlaySortOrder = 30000, BannerSortOrder = 29000;

    readonly Runtime _runtime;
    readonly List<(double due, long seq, Action action)> _scheduled = new();
    readonly List<(double due, long seq, Action action)> _dueBuffer = new();
    readonly List<string> _journal = new();
    readonly List<BannerAd> _banners = new();
    long _seq;
    double _clock;
    Texture? _nativeIcon;

    // The overlay being shown.
    FullScreenAd? _firstAd;
    string? _secondPlacement;
    float _elapsed, _duration;
    bool _completed;

    // Its widgets, built on first use in the scene kept across loads.
    GameObject? _overlayRoot;
    UiLabel? _titleLabel, _detailLabel, _countdownLabel, _tagLabel;
    UiProgressBar? _progress;
    GameObject? _closeButton;
    UiCanvas? _bannerCanvas;
    bool _bannersDirty;

    internal Advertising(Runtime runtime)
    {
        _runtime = runtime;
        First = new FirstAdNetwork(this);
        Second = new SecondAdNetwork(this);
    }

    public FirstAdNetwork First { get; }
    public SecondAdNetwork Second { get; }
    public DeviceInfo Device { get; } = new();
    public AdSimulationOptions Simulation { get; } = new();

    /// <summary>Every request and notification so far, in order ("first: interstitial loaded", "second: video finished Skipped").</summary>
    public IReadOnlyList<string> Journal => _journal;

    public AdOverlayKind OverlayKind =>
        _firstAd is InterstitialAd ? AdOverlayKind.Interstitial :
        _firstAd is RewardedAd ? AdOverlayKind.Rewarded :
        _secondPlacement is not null ? AdOverlayKind.SecondNetworkVideo : AdOverlayKind.None;

    public bool IsOverlayShowing => OverlayKind != AdOverlayKind.None;

    /// <summary>Seconds left of the shown ad's countdown.</summary>
    public float OverlayRemainingSeconds => IsOverlayShowing ? MathF.Max(0, _duration - _elapsed) : 0;

    /// <summary>An interstitial closes once its countdown has run out; a rewarded ad or a video closes at any time (early means no reward, or skipped).</summary>
    public bool CanCloseOverlay => IsOverlayShowing && (_completed || _firstAd is not InterstitialAd);

    /// <summary>The banners currently shown, for checks.</summary>
    public IEnumerable<BannerAd> VisibleBanners => _banners.Where(b => b.IsVisible && !b.IsDestroyed);

    /// <summary>An advertising identifier from the build settings (empty when unset).</summary>
    public string Id(string name) => _runtime.App.Settings.AdId(name);

    /// <summary>Closes the overlay as its close button does; ignored while it cannot be closed.</summary>
    public void CloseOverlay()
    {
        if (!CanCloseOverlay) return;
        var first = _firstAd;
        var placement = _secondPlacement;
        bool watched = _completed;
        _firstAd = null;
        _secondPlacement = null;
        _overlayRoot?.SetActive(false);
        try
        {
            if (first is not null) first.OnClosed();
            else if (placement is not null) Second.OnOverlayClosed(placement, watched);
        }
        catch (Exception e) { ReportException(e); }
    }

    // ---- per frame ----

    /// <summary>Runs due notifications and advances the overlay's countdown by <paramref name="dt"/> real seconds.</summary>
    internal void Tick(float dt)
    {
        _clock += dt;
        if (_scheduled.Count > 0)
        {
            _dueBuffer.Clear();
            for (int i = 0; i < _scheduled.Count; i++)
                if (_scheduled[i].due <= _clock + 1e-9) _dueBuffer.Add(_scheduled[i]);
            if (_dueBuffer.Count > 0)
            {
                _scheduled.RemoveAll(s => s.due <= _clock + 1e-9);
                _dueBuffer.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.seq.CompareTo(b.seq));
                foreach (var (_, _, action) in _dueBuffer.ToArray())
                {
                    try { action(); }
                    catch (Exception e) { ReportException(e); }
                }
                _dueBuffer.Clear();
            }
        }
        if (IsOverlayShowing)
        {
            _elapsed += dt;
            if (!_completed && _elapsed >= _duration)
            {
                _completed = true;
                try { _firstAd?.OnCompleted(); }
                catch (Exception e) { ReportException(e); }
            }
            RefreshOverlay();
        }
        if (_bannersDirty) RebuildBanners();
    }

    // ---- for the networks ----

    internal Log Log => _runtime.Log;

    internal void ReportException(Exception e) => _runtime.ReportException(e, "advertising notification");

    internal void Note(string text) => _journal.Add(text);

    internal void Schedule(float delaySeconds, Action action)
    {
        // Never at once: a notification always comes in a later frame than the call that caused it.
        double due = _clock + MathF.Max(delaySeconds, 1e-4f);
        _scheduled.Add((due, ++_seq, action));
    }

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

    internal bool TryOpenOverlay(FullScreenAd ad) => Open(ad, null, ad is RewardedAd ? Simulation.VideoSeconds : Simulation.InterstitialSeconds);

    internal bool TryOpenOverlay(SecondAdNetwork _, string placement) => Open(null, placement, Simulation.VideoSeconds);

    bool Open(FullScreenAd? first, string? placement, float duration)
    {
        if (IsOverlayShowing)
        {
            Log.Warning("Advertising: an ad is already on screen; the new one is not shown");
            return false;
        }
        _firstAd = first;
        _secondPlacement = placement;
        _elapsed = 0;
        _duration = MathF.Max(0.01f, duration);
        _completed = false;
        BuildOverlay();
        _overlayRoot!.SetActive(true);
        RefreshOverlay();
        return true;
    }

    internal Texture NativeIcon => _nativeIcon ??= DrawNativeIcon();

    internal void BannersChanged() => _bannersDirty = true;

    internal void RemoveBanner(BannerAd banner)
    {
        _banners.Remove(banner);
        _bannersDirty = true;
    }

    internal void TrackBanner(BannerAd banner)
    {
        if (!_banners.Contains(banner)) _banners.Add(banner);
    }

    // ---- the overlay's widgets ----

    void BuildOverlay()
    {
        if (_overlayRoot is { IsDestroyed: false }) return;
        var scene = _runtime.Scenes.Persistent;
        var canvas = UiCanvas.Create(scene, "AdCanvas", OverlaySortOrder);
        var root = scene.Create("AdOverlay", canvas.Transform);
        UiRect.Of(root).Stretch();
        var backdrop = root.AddComponent<UiSprite>();
        backdrop.Color = new Color(0.04f, 0.05f, 0.07f, 0.96f);
        root.AddComponent<UiHitArea>();

        var card = Child(root, "AdCard", r => r.Place(UiAnchor.Center, new Vector2(0, -10), new Vector2(760, 420)));
        var cardSprite = card.AddComponent<UiSprite>();
        cardSprite.SpriteName = "rounded";
        cardSprite.Color = Color.FromHex("#2E6FD8");
        var shine = Child(card, "AdCardShine", r => r.Stretch());
        var shineSprite = shine.AddComponent<UiSprite>();
        shineSprite.SpriteName = "gradient";
        shineSprite.Color = new Color(1, 1, 1, 0.18f);
        var icon = Child(card, "AdIcon", r => r.Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(130, 130)));
        icon.AddComponent<UiSprite>().SpriteName = "steering_wheel";
        _titleLabel = Label(card, "AdTitle", r => r.Place(UiAnchor.Center, new Vector2(0, 60), new Vector2(700, 60)), "display", 48);
        _detailLabel = Label(card, "AdDetail", r => r.Place(UiAnchor.Center, new Vector2(0, 120), new Vector2(700, 40)), "regular", 22);
        _detailLabel.Color = new Color(1, 1, 1, 0.8f);

        var tag = Child(root, "AdTag", r => r.Place(UiAnchor.TopLeft, new Vector2(24, 24), new Vector2(150, 40)));
        var tagSprite = tag.AddComponent<UiSprite>();
        tagSprite.SpriteName = "rounded_small";
        tagSprite.Color = Color.FromHex("#F2C230");
        _tagLabel = Label(tag, "AdTagText", r => r.Stretch(), "bold", 20);
        _tagLabel.Color = Color.FromHex("#1C2430");

        _countdownLabel = Label(root, "AdCountdown", r => r.Place(UiAnchor.TopRight, new Vector2(-104, 30), new Vector2(260, 44)), "bold", 26);
        _countdownLabel.Align = TextAlign.Right;

        var progress = Child(root, "AdProgress", r => r.Place(UiAnchor.Bottom, new Vector2(0, -48), new Vector2(760, 14)));
        _progress = progress.AddComponent<UiProgressBar>();
        _progress.FillColor = Color.FromHex("#F2C230");
        _progress.TrackColor = new Color(1, 1, 1, 0.15f);
        _progress.FillInset = 0;

        _closeButton = Child(root, "AdClose", r => r.Place(UiAnchor.TopRight, new Vector2(-24, 20), new Vector2(64, 64)));
        var closeBack = _closeButton.AddComponent<UiSprite>();
        closeBack.SpriteName = "circle";
        closeBack.Color = new Color(1, 1, 1, 0.18f);
        _closeButton.AddComponent<UiButton>().OnClick.Add(CloseOverlay);
        var x = Child(_closeButton, "AdCloseIcon", r => r.Stretch(16));
        x.AddComponent<UiSprite>().SpriteName = "close";

        _overlayRoot = root;
        root.SetActive(false);
    }

    void RefreshOverlay()
    {
        if (_overlayRoot is null || _titleLabel is null) return;
        var loc = _runtime.Ui.Localization;
        bool test = _secondPlacement is not null ? Second.TestMode : (_firstAd?.UnitId.StartsWith("test-", StringComparison.Ordinal) ?? false);
        _tagLabel!.Text = test ? "TEST AD" : loc.Get("ADVERTISEMENT").ToUpperInvariant();
        _titleLabel.Text = "Sample advertisement";
        _detailLabel!.Text = _firstAd is not null
            ? $"First network · {_firstAd.Kind} · {_firstAd.UnitId}"
            : $"Second network · placement {_secondPlacement}";
        int left = (int)MathF.Ceiling(OverlayRemainingSeconds);
        bool rewarded = _firstAd is RewardedAd || _secondPlacement == SecondAdNetwork.RewardedPlacement;
        _countdownLabel!.Text = _completed
            ? (rewarded ? loc.Get("REWARD_EARNED") : "")
            : _firstAd is InterstitialAd ? loc.Format("CLOSE_IN", left)
            : rewarded ? loc.Format("REWARD_IN", left) : loc.Get("SKIP") + " · " + left;
        _progress!.SetValueWithoutNotify(_elapsed / _duration);
        _closeButton!.SetActive(CanCloseOverlay);
    }

    void RebuildBanners()
    {
        _bannersDirty = false;
        foreach (var b in _banners.ToArray()) if (b.IsDestroyed) _banners.Remove(b);
        if (_bannerCanvas is null || _bannerCanvas.IsDestroyed)
            _bannerCanvas = UiCanvas.Create(_runtime.Scenes.Persistent, "AdBannerCanvas", BannerSortOrder);
        var root = _bannerCanvas.Transform;
        for (int i = root.ChildCount - 1; i >= 0; i--) _runtime.Lifecycle.DestroyObjectNow(root.GetChild(i).GameObject);
        int n = 0;
        foreach (var b in _banners)
        {
            if (!b.IsVisible) continue;
            var strip = _runtime.Scenes.Persistent.Create("AdBanner_" + n++, root);
            var r = UiRect.Of(strip);
            var anchor = b.Position switch
            {
                AdPosition.Top => UiAnchor.Top, AdPosition.TopLeft => UiAnchor.TopLeft, AdPosition.TopRight => UiAnchor.TopRight,
                AdPosition.BottomLeft => UiAnchor.BottomLeft, AdPosition.BottomRight => UiAnchor.BottomRight,
                AdPosition.Center => UiAnchor.Center, _ => UiAnchor.Bottom,
            };
            r.Place(anchor, Vector2.Zero, new Vector2(320, 50));
            if (b.Size == AdSize.SmartBanner)
            {
                r.AnchorMin = r.AnchorMin with { X = 0 };
                r.AnchorMax = r.AnchorMax with { X = 1 };
                r.Size = new Vector2(0, 50);
            }
            var back = strip.AddComponent<UiSprite>();
            back.Color = Color.FromHex("#F5F7FA");
            strip.AddComponent<UiHitArea>();
            var icon = Child(strip, "AdBannerIcon", rr => rr.Place(UiAnchor.Left, new Vector2(8, 0), new Vector2(36, 36)));
            var iconSprite = icon.AddComponent<UiSprite>();
            iconSprite.SpriteName = "star";
            iconSprite.Color = Color.FromHex("#2E6FD8");
            var text = Label(strip, "AdBannerText", rr => rr.Stretch(52, 0, 8, 0), "bold", 18);
            text.Align = TextAlign.Left;
            text.Color = Color.FromHex("#1C2430");
            text.Text = (b.UnitId.StartsWith("test-", StringComparison.Ordinal) ? "Test ad · " : "Ad · ") + "Sample banner";
        }
    }

    GameObject Child(GameObject parent, string name, Action<UiRect> layout)
    {
        var go = _runtime.Scenes.Persistent.Create(name, parent.Transform);
        layout(UiRect.Of(go));
        return go;
    }

    UiLabel Label(GameObject parent, string name, Action<UiRect> layout, string font, float size)
    {
        var go = Child(parent, name, layout);
        var l = go.AddComponent<UiLabel>();
        l.Font = font;
        l.FontSize = size;
        l.Color = Color.White;
        return l;
    }

    static Texture DrawNativeIcon()
    {
        const int n = 128;
        var t = new Texture(n, n, "native-ad-icon");
        var top = Color.FromHex("#FF9A3C");
        var bottom = Color.FromHex("#D9480F");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // A rounded square with a vertical gradient and a white road stripe.
                float dx = MathF.Max(MathF.Abs(x + 0.5f - n / 2f) - (n / 2f - 24), 0), dy = MathF.Max(MathF.Abs(y + 0.5f - n / 2f) - (n / 2f - 24), 0);
                float d = MathF.Sqrt(dx * dx + dy * dy) - 22;
                float a = Math.Clamp(0.5f - d, 0, 1);
                if (a <= 0) continue;
                var c = Color.Lerp(top, bottom, y / (n - 1f));
                float road = MathF.Abs((x - n / 2f) - (y - n / 2f) * 0.35f);
                if (road < 10 && (y / 12) % 2 == 0) c = Color.White;
                t.SetPixel(x, y, c.WithAlpha(a));
            }
        t.MarkChanged();
        return t;
    }
}
