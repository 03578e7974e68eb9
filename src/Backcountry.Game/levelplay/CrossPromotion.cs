using Backcountry.Engine.Core;

namespace Backcountry.Game.Levelplay;

/// <summary>A fixed cross-promotion spot of a scene: always its first card.</summary>
public sealed class CrossPromotion : Behaviour
{
    public GameObject[] AdsArray = [];

    public void CallCrossPromoAd()
    {
        if (AdsArray.Length == 0) return;
        for (int i = 1; i < AdsArray.Length; i++) AdsArray[i]?.SetActive(false);
        AdsArray[0]?.SetActive(true);
    }
}
