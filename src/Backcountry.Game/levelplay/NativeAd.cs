using Backcountry.Engine.Core;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// The holder of a native icon ad: at its start it becomes the advertising component's icon holder and asks for an
/// ad; the icon and <see cref="AdsText"/> appear when one arrives. Lives with its scene.
/// </summary>
public sealed class NativeAd : Behaviour
{
    AdCalls? _ads;

    /// <summary>The "Ad" label shown with the icon; hidden until an ad arrives.</summary>
    public GameObject? AdsText;

    protected override void Start()
    {
        _ads = AdCalls.instance ?? Runtime.FindObjectOfType<AdCalls>();
        if (_ads is null)
        {
            Log.Info("NativeAd: no advertising component");
            return;
        }
        _ads.RawImg = GameObject;
        _ads.RequestNativeAd();
    }
}
