using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Platform.Ads;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

// Rewarded videos: the request by tag, the second network's notifications and the reward table.
public sealed partial class AdCalls
{
    public const string Revive = "revive", DoubleReward = "2x", Cash = "cash", BonusCash = "500 CASH";

    /// <summary>What the main menu's and level screens' "Free cash" video pays.</summary>
    public const int FreeCashReward = 500;

    /// <summary>
    /// Asks for a rewarded video whose reward is <paramref name="reward"/>. Without the SDK, or in cross-promotion
    /// mode, the reward is paid at once. A request that finds no video ready shows nothing and pays nothing, and
    /// asks the first network for the next one.
    /// </summary>
    public void RewardVideo(string reward)
    {
        Log.Info("RewardVideo " + reward);
        try
        {
            _reward = reward ?? "";
            if (!IsValidSDK(Runtime) || CheckCrossPromo)
            {
                PayReward();
                return;
            }
            if (rewardedAd is { IsLoaded: true })
            {
                rewardedAd.Show();
                return;
            }
            if (IsValidDevice(Runtime) && Ads.Second.IsReady(myPlacementId)) Ads.Second.Show(myPlacementId);
            CreateAndLoadRewardedAd();
        }
        catch (Exception e) { Failed("RewardVideo " + e.Message, e); }
    }

    // ---- second network ----

    void ISecondAdNetworkListener.OnReady(string placementId) { }
    void ISecondAdNetworkListener.OnError(string message) { }
    void ISecondAdNetworkListener.OnStarted(string placementId) { }

    void ISecondAdNetworkListener.OnFinished(string placementId, ShowResult result)
    {
        if (result == ShowResult.Failed) Log.Warning("The ad did not finish due to an error.");
        // Only the rewarded placement pays: a video interstitial watched to its end is not a rewarded request.
        else if (result == ShowResult.Finished && placementId == myPlacementId) PayReward();
    }

    // ---- the reward table ----

    /// <summary>Pays the reward of the last rewarded request.</summary>
    void PayReward()
    {
        try
        {
            Gp = Runtime.FindObjectOfType<GamePlay>();
            string tag = _reward;
            if (LadderAmount(tag) is int rung) PayLadder(rung);
            else if (tag == BonusCash) AddCash(500, "rewarded bonus cash");
            else if (tag == Cash) AddCash(FreeCashReward, "rewarded cash");
            else if (tag == Revive) PayRevive();
            else if (tag == DoubleReward) PayDouble();
            else if (ModeKey(tag) is { } key)
            {
                key.Write(Runtime.Prefs, 1);
                Log.Info("Mode opened: " + tag);
                ModeUnlocked.Handlers?.Invoke(tag);
            }
        }
        catch (Exception e) { Runtime.ReportException(e, "paying the reward '" + _reward + "'"); }
    }

    void PayLadder(int amount)
    {
        videoAds++;
        Log.Info(amount.ToString(CultureInfo.InvariantCulture) + " " + videoAds.ToString(CultureInfo.InvariantCulture));
        AddCash(amount, "cash ladder rung");
        var ladder = Runtime.FindObjectOfType<VideoAd>();
        if (ladder is null) Log.Info("No cash ladder in this scene");
        else ladder.VideoWatched();
    }

    void PayRevive()
    {
        if (Gp is null)
        {
            Log.Info("revive: no level controller in this scene");
            return;
        }
        Time.TimeScale = 1;
        Gp.FuelNotice?.SetActive(false);
    }

    void PayDouble()
    {
        Log.Info("2x");
        if (Gp is null)
        {
            Log.Info("2x: no level controller in this scene");
            return;
        }
        int mode = PrefKeys.ModeValue.Read(Runtime.Prefs);
        if (mode is not (GameMode.Checkpoint or GameMode.Transport or GameMode.Derby or GameMode.Parking)) return;
        int bonus = Gp.SelectedLevelBonus();
        AddCash(bonus, "double reward", once: "double reward");
        var ladder = Runtime.FindObjectOfType<VideoAd>(includeInactive: true);
        if (ladder is null)
        {
            Log.Info("2x: no reward panel in this scene");
            return;
        }
        ladder.RewardPanel?.SetActive(true);
        ladder.RewardText?.SetNumber(2L * bonus);
    }

    /// <summary>Adds to "Cash", held at the largest value a preference keeps instead of wrapping round.</summary>
    void AddCash(int amount, string rule, string? once = null)
    {
        MoneyLedger.Record(MoneyLedger.Purse.Cash, rule, amount, once);
        long sum = (long)PrefKeys.Cash.Read(Runtime.Prefs) + amount;
        if (sum > int.MaxValue) Log.Warning($"Cash would pass {int.MaxValue}; it stays there");
        PrefKeys.Cash.Write(Runtime.Prefs, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
    }

    /// <summary>The cash of a ladder rung's tag ("200 CASH" … "1000 CASH"), or null.</summary>
    public static int? LadderAmount(string tag) => tag switch
    {
        "200 CASH" => 200, "400 CASH" => 400, "600 CASH" => 600, "800 CASH" => 800, "1000 CASH" => 1000,
        _ => null,
    };

    static IntPref? ModeKey(string tag) => tag switch
    {
        "mode3" => PrefKeys.Mode3, "mode4" => PrefKeys.Mode4, "mode5" => PrefKeys.Mode5,
        _ => null,
    };
}
