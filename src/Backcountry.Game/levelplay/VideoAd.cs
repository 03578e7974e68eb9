using Backcountry.Engine.Core;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// The level scene's cash ladder: five rewarded-video buttons paying 200 to 1000, of which only the next rung is
/// open; the position lives on the advertising component (<see cref="AdCalls.videoAds"/>), so it carries over from
/// level to level within a run. Also a fixed 500 video and the reward confirmation panel.
/// </summary>
public sealed class VideoAd : Behaviour
{
    /// <summary>The rungs in order: 200, 400, 600, 800, 1000.</summary>
    public UiButton[] VideoAdBtns = [];
    int watchedVideos;
    public GameObject? RewardPanel;
    public UiLabel? RewardText;
    GamePlay? Gp;

    protected override void Start()
    {
        Gp = Runtime.FindObjectOfType<GamePlay>();
        int paid = AdCalls.instance?.videoAds ?? 0;
        watchedVideos = 0;
        foreach (var button in VideoAdBtns)
        {
            watchedVideos++;
            if (watchedVideos > paid)
            {
                if (button is not null) button.Interactable = true;
                break;
            }
        }
    }

    public void RewardVideo1() => Ask("200 CASH", 200);
    public void RewardVideo2() => Ask("400 CASH", 400);
    public void RewardVideo3() => Ask("600 CASH", 600);
    public void RewardVideo4() => Ask("800 CASH", 800);
    public void RewardVideo5() => Ask("1000 CASH", 1000);
    public void RewardAdVideo() => Ask(AdCalls.BonusCash, 500);

    /// <summary>After a ladder payment: opens the next rung and closes the one just paid.</summary>
    public void VideoWatched()
    {
        int k = AdCalls.instance?.videoAds ?? 0;
        if (k >= 0 && k < VideoAdBtns.Length && VideoAdBtns[k] is { } next) next.Interactable = true;
        if (k is >= 1 and <= 5 && k - 1 < VideoAdBtns.Length && VideoAdBtns[k - 1] is { } done) done.Interactable = false;
    }

    /// <summary>The reward panel's button: closes it and starts the level controller's coin animation.</summary>
    public void oNclick()
    {
        RewardPanel?.SetActive(false);
        Gp ??= Runtime.FindObjectOfType<GamePlay>();
        Gp?.RewardAddedANimation();
    }

    /// <summary>Requests the video and shows the panel at once, whatever the video's outcome.</summary>
    void Ask(string tag, int amount)
    {
        AdCalls.instance?.RewardVideo(tag);
        RewardPanel?.SetActive(true);
        RewardText?.SetKey(Shared.AdTexts.RewardCash, amount);
    }
}
