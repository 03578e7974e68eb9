using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Platform.Ads;

/// <summary>
/// The strips of the loaded banners, on their own canvas (below the full-screen overlay, above the game's canvases)
/// in the scene kept across loads, so banners stay for the rest of the run. Each strip has a hit area and so stops
/// the pointer over it. Rebuilt in the frame's ad phase after a banner changed. Lives with <see cref="Advertising"/>.
/// </summary>
internal sealed class AdBanners
{
    const int SortOrder = 29000;

    readonly RuntimeCore _runtime;
    readonly List<BannerAd> _banners = new();
    UiCanvas? _canvas;
    bool _dirty;

    internal AdBanners(RuntimeCore runtime) => _runtime = runtime;

    internal IEnumerable<BannerAd> Visible => _banners.Where(b => b.IsVisible && !b.IsDestroyed);

    internal void Track(BannerAd banner)
    {
        if (!_banners.Contains(banner)) _banners.Add(banner);
        _dirty = true;
    }

    internal void Remove(BannerAd banner)
    {
        _banners.Remove(banner);
        _dirty = true;
    }

    internal void Changed() => _dirty = true;

    internal void RebuildIfChanged()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_canvas is null || _canvas.IsDestroyed)
            _canvas = UiCanvas.Create(_runtime.Scenes.Persistent, "AdBannerCanvas", SortOrder);
        var root = _canvas.Transform;
        // The old strips go at once from view and from hit tests, and from the scene at the frame's destroys.
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var old = root.GetChild(i).GameObject;
            old.SetActive(false);
            _runtime.Destroy(old);
        }
        int n = 0;
        foreach (var b in _banners)
        {
            if (!b.IsVisible || b.IsDestroyed) continue;
            var strip = AdWidgets.Child(_canvas.GameObject, "AdBanner_" + n++, r => Place(r, b));
            var back = strip.AddComponent<UiSprite>();
            back.Color = Color.FromHex("#F5F7FA");
            strip.AddComponent<UiHitArea>();
            var icon = AdWidgets.Child(strip, "AdBannerIcon", r => r.Place(UiAnchor.Left, new Vector2(8, 0), new Vector2(36, 36)));
            var iconSprite = icon.AddComponent<UiSprite>();
            iconSprite.SpriteName = "star";
            iconSprite.Color = Color.FromHex("#2E6FD8");
            var text = AdWidgets.Label(strip, "AdBannerText", r => r.Stretch(52, 0, 8, 0), "bold", 18);
            text.Align = TextAlign.Left;
            text.Color = Color.FromHex("#1C2430");
            text.ShrinkToFit = true;
            text.Key = b.UnitId.StartsWith("test-", StringComparison.Ordinal) ? "AD_BANNER_TEST" : "AD_BANNER";
        }
    }

    /// <summary>A standard banner is 320 × 50 at its position; a smart banner spans the canvas's width.</summary>
    static void Place(UiRect r, BannerAd b)
    {
        var anchor = b.Position switch
        {
            AdPosition.Top => UiAnchor.Top, AdPosition.TopLeft => UiAnchor.TopLeft, AdPosition.TopRight => UiAnchor.TopRight,
            AdPosition.BottomLeft => UiAnchor.BottomLeft, AdPosition.BottomRight => UiAnchor.BottomRight,
            AdPosition.Center => UiAnchor.Center, _ => UiAnchor.Bottom,
        };
        r.Place(anchor, Vector2.Zero, new Vector2(320, 50));
        if (b.Size != AdSize.SmartBanner) return;
        r.AnchorMin = r.AnchorMin with { X = 0 };
        r.AnchorMax = r.AnchorMax with { X = 1 };
        r.Size = new Vector2(0, 50);
    }
}
