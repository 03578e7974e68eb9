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

    /// <summary>
    /// Makes <paramref name="icon"/> the ad's clickable icon: it gets a hit area, and a click counts and is logged.
    /// An icon holder that is gone (destroyed with its scene, or never set) is skipped with a log line: the ad usually
    /// arrives some time after it was asked for, when the player may have left the scene.
    /// </summary>
    public void RegisterIconObject(GameObject? icon)
    {
        if (icon is null || icon.IsDestroyed)
        {
            _ads.Log.Info($"Advertising: native ad icon not registered: {(icon is null ? "no icon object" : $"'{icon.Name}' was destroyed with its scene")}");
            return;
        }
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

    /// <summary>Draws the icon every native ad shows.</summary>
    internal static Texture DrawIcon()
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
