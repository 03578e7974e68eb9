using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Platform.Ads;

/// <summary>
/// The full-screen overlay of a shown interstitial or video: a layer above every canvas, built from the toolkit's
/// widgets in the scene kept across loads (a backdrop with a hit area over the screen, a card, a countdown, a progress
/// bar and a close button "AdClose"), and registered with the UI as an <see cref="IUiOverlay"/>, so that no widget
/// beneath it can be pressed or clicked while it shows. Advanced by the frame's ad phase. Lives with <see cref="Advertising"/>.
/// </summary>
internal sealed class AdOverlay : IUiOverlay
{
    const int SortOrder = 30000;

    readonly RuntimeCore _runtime;
    readonly Advertising _ads;

    // What is shown.
    FullScreenAd? _firstAd;
    string? _placement;
    float _elapsed, _duration;

    // The widgets, built on first use.
    GameObject? _root;
    UiLabel? _titleLabel, _detailLabel, _countdownLabel, _tagLabel;
    UiProgressBar? _progress;
    GameObject? _closeButton;

    internal AdOverlay(RuntimeCore runtime, Advertising ads)
    {
        _runtime = runtime;
        _ads = ads;
    }

    internal FullScreenAd? FirstAd => _firstAd;
    internal string? Placement => _placement;
    internal bool IsShowing => _firstAd is not null || _placement is not null;
    internal bool Completed { get; private set; }
    internal float RemainingSeconds => IsShowing ? MathF.Max(0, _duration - _elapsed) : 0;
    internal bool CanClose => IsShowing && (Completed || _firstAd is not InterstitialAd);

    public bool Covers(GameObject widget) => IsShowing && _root is not null && !widget.Transform.IsChildOf(_root.Transform);

    /// <summary>Shows a first-network ad or a second-network placement for <paramref name="duration"/> seconds; false while another shows.</summary>
    internal bool Open(FullScreenAd? first, string? placement, float duration)
    {
        if (IsShowing)
        {
            _runtime.Log.Warning("Advertising: an ad is already on screen; the new one is not shown");
            return false;
        }
        _firstAd = first;
        _placement = placement;
        _elapsed = 0;
        _duration = MathF.Max(0.01f, duration);
        Completed = false;
        Build();
        _root!.SetActive(true);
        Refresh();
        return true;
    }

    /// <summary>Hides the overlay and says what it showed and whether it ran to its end.</summary>
    internal (FullScreenAd? first, string? placement, bool watched) Close()
    {
        var shown = (_firstAd, _placement, Completed);
        _firstAd = null;
        _placement = null;
        _root?.SetActive(false);
        return shown;
    }

    /// <summary>Counts <paramref name="dt"/> real seconds; true in the frame the countdown reaches its end.</summary>
    internal bool Advance(float dt)
    {
        if (!IsShowing) return false;
        _elapsed += dt;
        bool endsNow = !Completed && _elapsed >= _duration;
        if (endsNow) Completed = true;
        return endsNow;
    }

    internal void Refresh()
    {
        if (!IsShowing || _root is null || _titleLabel is null) return;
        var loc = _runtime.Ui.Localization;
        bool test = _placement is not null ? _ads.Second.TestMode : (_firstAd?.UnitId.StartsWith("test-", StringComparison.Ordinal) ?? false);
        _tagLabel!.Text = test ? loc.Get("AD_TEST") : loc.Get("ADVERTISEMENT").ToUpperInvariant();
        // The badge grows with its word ("ANUNCIO DE PRUEBA" is twice "TEST AD").
        if (_tagLabel.Transform.Parent is { } badge)
            UiRect.Of(badge.GameObject).Width = MathF.Max(150, _tagLabel.MeasureText().X + 28);
        _titleLabel.Key = "AD_SAMPLE_TITLE";
        _detailLabel!.Text = _firstAd is not null
            ? loc.Format("AD_FIRST_NETWORK", _firstAd.Kind.ToString(), _firstAd.UnitId)
            : loc.Format("AD_SECOND_NETWORK", _placement ?? "");
        int left = (int)MathF.Ceiling(RemainingSeconds);
        bool rewarded = _firstAd is RewardedAd || _placement == SecondAdNetwork.RewardedPlacement;
        _countdownLabel!.Text = Completed
            ? (rewarded ? loc.Get("REWARD_EARNED") : "")
            : _firstAd is InterstitialAd ? loc.Format("CLOSE_IN", left)
            : rewarded ? loc.Format("REWARD_IN", left) : loc.Format("SKIP_IN", left);
        _progress!.SetValueWithoutNotify(_elapsed / _duration);
        _closeButton!.SetActive(CanClose);
    }

    void Build()
    {
        if (_root is { IsDestroyed: false }) return;
        var scene = _runtime.Scenes.Persistent;
        var canvas = UiCanvas.Create(scene, "AdCanvas", SortOrder);
        var root = scene.Create("AdOverlay", canvas.Transform);
        UiRect.Of(root).Stretch();
        var backdrop = root.AddComponent<UiSprite>();
        backdrop.Color = new Color(0.04f, 0.05f, 0.07f, 0.96f);
        root.AddComponent<UiHitArea>();

        var card = AdWidgets.Child(root, "AdCard", r => r.Place(UiAnchor.Center, new Vector2(0, -10), new Vector2(760, 420)));
        var cardSprite = card.AddComponent<UiSprite>();
        cardSprite.SpriteName = "rounded";
        cardSprite.Color = Color.FromHex("#2E6FD8");
        var band = AdWidgets.Child(card, "AdCardBand", r => r.Stretch(0, 0, 0, 210));
        var bandSprite = band.AddComponent<UiSprite>();
        bandSprite.SpriteName = "rounded";
        bandSprite.Color = new Color(1, 1, 1, 0.08f);
        var icon = AdWidgets.Child(card, "AdIcon", r => r.Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(130, 130)));
        icon.AddComponent<UiSprite>().SpriteName = "steering_wheel";
        _titleLabel = AdWidgets.Label(card, "AdTitle", r => r.Place(UiAnchor.Center, new Vector2(0, 60), new Vector2(700, 60)), "display", 48);
        _detailLabel = AdWidgets.Label(card, "AdDetail", r => r.Place(UiAnchor.Center, new Vector2(0, 120), new Vector2(700, 40)), "regular", 22);
        _detailLabel.Color = new Color(1, 1, 1, 0.8f);

        var tag = AdWidgets.Child(root, "AdTag", r => r.Place(UiAnchor.TopLeft, new Vector2(24, 24), new Vector2(150, 40)));
        var tagSprite = tag.AddComponent<UiSprite>();
        tagSprite.SpriteName = "rounded_small";
        tagSprite.Color = Color.FromHex("#F2C230");
        _tagLabel = AdWidgets.Label(tag, "AdTagText", r => r.Stretch(), "bold", 20);
        _tagLabel.Color = Color.FromHex("#1C2430");

        _countdownLabel = AdWidgets.Label(root, "AdCountdown", r => r.Place(UiAnchor.TopRight, new Vector2(-104, 30), new Vector2(260, 44)), "bold", 26);
        _countdownLabel.Align = TextAlign.Right;

        var progress = AdWidgets.Child(root, "AdProgress", r => r.Place(UiAnchor.Bottom, new Vector2(0, -48), new Vector2(760, 14)));
        _progress = progress.AddComponent<UiProgressBar>();
        _progress.FillColor = Color.FromHex("#F2C230");
        _progress.TrackColor = new Color(1, 1, 1, 0.15f);
        _progress.FillInset = 0;

        _closeButton = AdWidgets.Child(root, "AdClose", r => r.Place(UiAnchor.TopRight, new Vector2(-24, 20), new Vector2(64, 64)));
        var closeBack = _closeButton.AddComponent<UiSprite>();
        closeBack.SpriteName = "circle";
        closeBack.Color = new Color(1, 1, 1, 0.18f);
        _closeButton.AddComponent<UiButton>().OnClick.Add(_ads.CloseOverlay);
        var x = AdWidgets.Child(_closeButton, "AdCloseIcon", r => r.Stretch(16));
        x.AddComponent<UiSprite>().SpriteName = "close";

        _root = root;
        root.SetActive(false);
    }
}
