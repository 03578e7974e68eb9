using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;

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
        string? error = _ads.NextLoadError(UnitId);
        _ads.Note("first: native load requested");
        _ads.Schedule(_ads.Simulation.LoadLatencySeconds, () =>
        {
            if (error is not null)
            {
                _ads.Note($"first: native failed to load: {error}");
                FailedToLoad?.Invoke(error);
                return;
            }
            _ads.Note("first: native loaded");
            NativeAdLoaded?.Invoke(new NativeAd(_ads));
        });
    }
}

/// <summary>One native icon ad: its icon texture and headline; a scene object can be registered as its clickable icon.</summary>
public sealed class NativeAd
{
    readonly Advertising _ads;

    internal NativeAd(Advertising ads) => _ads = ads;

    public string Headline { get; } = "Sample app";

    /// <summary>The ad's icon (128 × 128).</summary>
    public Texture IconTexture => _ads.NativeIcon;

    /// <summary>Clicks on the registered icon so far.</summary>
    public int Clicks { get; private set; }

    /// <summary>Makes <paramref name="icon"/> the ad's clickable icon: it gets a hit area, and a click counts and is logged.</summary>
    public void RegisterIconObject(GameObject icon)
    {
        UiRect.Of(icon);
        if (icon.GetComponent<UiHitArea>() is null) icon.AddComponent<UiHitArea>();
        var button = icon.GetComponent<UiButton>() ?? icon.AddComponent<UiButton>();
        button.OnClick.Add(() =>
        {
            Clicks++;
            _ads.Note("first: native icon clicked");
            _ads.Log.Info("Native ad icon clicked");
        });
    }
}
