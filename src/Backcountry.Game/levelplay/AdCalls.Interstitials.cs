using Backcountry.Engine.Core;

namespace Backcountry.Game.Levelplay;

// The four interstitial variants. "Loaded" is the first network's interstitial, "ready" the second network's default
// placement. Only a capable device (IsValidDevice) uses the second network.
public sealed partial class AdCalls
{
    /// <summary>First network first; on a capable device the second network's video when nothing is loaded.</summary>
    public void ShowInterstitialFirstSecond()
    {
        Log.Info(nameof(ShowInterstitialFirstSecond));
        try
        {
            if (!IsValidSDK(Runtime) || CheckCrossPromo) return;
            if (interstitial is { IsLoaded: true }) { interstitial.Show(); return; }
            bool capable = IsValidDevice(Runtime);
            RequestInterstitial();
            if (capable && Ads.Second.IsReady()) Ads.Second.Show();
        }
        catch (Exception e) { Failed(nameof(ShowInterstitialFirstSecond) + " " + e.Message, e, log: false); }
    }

    /// <summary>On a capable device the second network's video first, else the first network's interstitial.</summary>
    public void ShowInterstitialSecondFirst()
    {
        Log.Info(nameof(ShowInterstitialSecondFirst));
        try
        {
            if (!IsValidSDK(Runtime) || CheckCrossPromo) return;
            if (IsValidDevice(Runtime) && Ads.Second.IsReady()) { Ads.Second.Show(); return; }
            ShowLoadedOrRequest();
        }
        catch (Exception e) { Failed(e.Message, e); }
    }

    /// <summary>The first network's interstitial on every device.</summary>
    public void ShowFirstInterstitial()
    {
        Log.Info(nameof(ShowFirstInterstitial));
        try
        {
            if (!IsValidSDK(Runtime) || CheckCrossPromo) return;
            ShowLoadedOrRequest();
        }
        catch (Exception e) { Failed(nameof(ShowFirstInterstitial) + " " + e.Message, e); }
    }

    /// <summary>On a capable device only the second network's video (nothing when it is not ready); elsewhere the first network's interstitial.</summary>
    public void ShowSecondInterstitial()
    {
        Log.Info(nameof(ShowSecondInterstitial));
        try
        {
            if (!IsValidSDK(Runtime) || CheckCrossPromo) return;
            if (IsValidDevice(Runtime))
            {
                if (Ads.Second.IsReady()) Ads.Second.Show();
                return;
            }
            ShowLoadedOrRequest();
        }
        catch (Exception e) { Failed(nameof(ShowSecondInterstitial) + " " + e.Message, e); }
    }

    void ShowLoadedOrRequest()
    {
        if (interstitial is { IsLoaded: true }) interstitial.Show();
        else RequestInterstitial();
    }
}
