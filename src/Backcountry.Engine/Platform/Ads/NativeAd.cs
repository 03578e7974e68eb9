using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Platform.Ads;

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
