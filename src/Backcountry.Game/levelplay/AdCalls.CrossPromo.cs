using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;

namespace Backcountry.Game.Levelplay;

// The cross-promotion window: one of our other games at a time, with a link to its store page.
public sealed partial class AdCalls
{
    /// <summary>Shows the window with one card chosen at random.</summary>
    public void CallCrossPromoAd()
    {
        if (CrossAdsParent is null || AdsArray.Length == 0)
        {
            Log.Info("Cross promotion: no window or no cards in this build");
            return;
        }
        foreach (var card in AdsArray) card?.SetActive(false);
        AdsArray[Runtime.Random.Next(AdsArray.Length)]?.SetActive(true);
        CrossAdsParent.SetActive(true);
    }

    public void CloseCrossPromoWindow() => CrossAdsParent?.SetActive(false);

    /// <summary>Opens a card's store link in the browser, closes the window and counts the click.</summary>
    public void OpenCrossPromoLink(string link)
    {
        Runtime.App.OpenUrl(link ?? "");
        CloseCrossPromoWindow();
        Runtime.Analytics?.LogEvent("Cross Promo Ad Clicked");
    }
}
