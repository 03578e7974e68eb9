namespace Backcountry.Engine.Platform.Ads;

/// <summary>Notifications of the second advertising network, raised on the main thread at the start of a frame.</summary>
public interface ISecondAdNetworkListener
{
    void OnReady(string placementId);
    void OnError(string message);
    void OnStarted(string placementId);
    void OnFinished(string placementId, ShowResult result);
}
