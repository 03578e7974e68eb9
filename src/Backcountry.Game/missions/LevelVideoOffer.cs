using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Platform.Ads;
using Backcountry.Game.Levelplay;

namespace Backcountry.Game.Missions;

/// <summary>
/// The double-coins button of a numbered level's success panel: a tap plays the second network's rewarded video, and
/// only a video watched to its end runs <see cref="GUILevelManager.videoAdClick"/>; a skipped or failed video pays
/// nothing and leaves the offer on the panel. The level scene starts the second network if nothing has yet, so that
/// its rewarded video can be ready for the level manager's check.
/// </summary>
public sealed class LevelVideoOffer : Behaviour, ISecondAdNetworkListener
{
    public const string NetworkIdSetting = "SecondNetworkIdAndroid";

    public GUILevelManager? manager;
    /// <summary>Start the second network in test mode (the build's test identifiers).</summary>
    public bool testMode;

    bool _waiting;

    SecondAdNetwork Network => Runtime.Ads.Second;

    protected override void Awake()
    {
        Network.AddListener(this);
        if (!Network.IsInitialized && AdCalls.IsValidSDK(Runtime) && AdCalls.IsValidDevice(Runtime))
            Network.Initialize(Runtime.App.Settings.AdId(NetworkIdSetting), testMode);
    }

    protected override void OnDestroy() => Network.RemoveListener(this);

    /// <summary>The button: plays the rewarded video if one is ready.</summary>
    public void Play()
    {
        if (_waiting) return;
        if (!Network.IsReady(SecondAdNetwork.RewardedPlacement))
        {
            Log.Info("LevelVideoOffer: no rewarded video ready");
            return;
        }
        _waiting = true;
        Network.Show(SecondAdNetwork.RewardedPlacement);
    }

    void ISecondAdNetworkListener.OnReady(string placementId) { }
    void ISecondAdNetworkListener.OnError(string message) { }
    void ISecondAdNetworkListener.OnStarted(string placementId) { }

    void ISecondAdNetworkListener.OnFinished(string placementId, ShowResult result)
    {
        if (!_waiting || placementId != SecondAdNetwork.RewardedPlacement) return;
        _waiting = false;
        if (result == ShowResult.Finished) manager?.videoAdClick();
    }
}
