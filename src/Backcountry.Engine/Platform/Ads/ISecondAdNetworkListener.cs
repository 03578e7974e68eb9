namespace Backcountry.Engine.Platform.Ads;

/// <summary>
/// Notifications of the second advertising network, raised on the main thread in the frame's ad phase (started and
/// finished with skipped also when the overlay is shown or closed). A listener that is a component destroyed with its
/// scene is dropped and removed.
/// </summary>
public interface ISecondAdNetworkListener
{
    void OnReady(string placementId);
    void OnError(string message);
    void OnStarted(string placementId);
    void OnFinished(string placementId, ShowResult result);
}
