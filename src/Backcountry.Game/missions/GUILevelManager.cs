using System.Globalization;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform.Ads;
using Backcountry.Engine.UI;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Loading;
using Backcountry.Game.Online;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Missions;

/// <summary>
/// The manager of a numbered level, on the object of the level's vehicle spawner. It adds up the vehicle's collision
/// damage from the start to the finish line; at the finish it opens the next level, pays the vehicle's level bonus
/// less 10 coins per damage point and shows the success panel (after level 100 only the fully-completed panel). On
/// the levels of <see cref="viad"/> the success panel offers to pay the coins once more for a rewarded video.
/// </summary>
public sealed partial class GUILevelManager : Behaviour
{
    /// <summary>Coins taken off the payment per damage point.</summary>
    public const int CoinsPerDamagePoint = 10;
    /// <summary>The last numbered level: finishing it pays nothing and shows the fully-completed panel.</summary>
    public const int LastLevel = 100;
    /// <summary>The scene object whose label shows the bonus before the penalty.</summary>
    public const string SuccessPointName = "succesPoint";

    public GameObject? panelSuccess;
    public GameObject? panelPause;
    public GameObject? panelControls;
    public GameObject? panelButtons;
    public GameObject? FullyCompleted;
    public UiLabel? damageLB;
    public UiLabel? totalPoint;
    /// <summary>Heads-up display: what the damage so far will take off the payment, shown from the first counted hit.</summary>
    public UiLabel? runningDamageLB;
    /// <summary>Success panel: the sum in words, so that a total below zero after heavy damage explains itself.</summary>
    public UiLabel? summaryLB;
    public GameDB? DB;
    /// <summary>The double-coins offer, hidden unless switched on at the start.</summary>
    public GameObject? videoAd;
    /// <summary>Whether Next and <see cref="OnShowAdd"/> may show an interstitial; cleared once the offer is taken.</summary>
    public bool sInterstitial = true;
    public int level_damage;
    public int endCoin;

    /// <summary>The levels whose finish offers the double-coins video.</summary>
    public int[] viad = [1, 3, 5, 10, 13, 16, 19, 23, 27, 31, 35, 37, 39, 41, 45, 47, 51, 53, 61, 63, 65, 67, 71, 75, 79, 83, 85, 87, 91, 93, 97];

    bool _subscribed;

    protected override void Start()
    {
        DB ??= GameDB.instance;
        level_damage = 0;
        StartDedect.OnStartLine += StartDedect__OnStartLine;
        FinishDedect.OnFinishLine += FinishDedect__OnFinishLine;
        CarDamage.OnDamage += CarDamage__OnDamage;
        _subscribed = true;
        InterstitialManager.loadInterstitial();

        int n = SceneLoader._levelNo;
        foreach (int listed in viad)
        {
            if (listed != n) continue;
            if (Runtime.Ads.Second.IsReady(SecondAdNetwork.RewardedPlacement)) videoAd?.SetActive(true);
            break;
        }
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        StartDedect.OnStartLine -= StartDedect__OnStartLine;
        FinishDedect.OnFinishLine -= FinishDedect__OnFinishLine;
        CarDamage.OnDamage -= CarDamage__OnDamage;
    }

    // ---- notifications ----

    void StartDedect__OnStartLine() => GameSounds.Beep(Runtime, go: true);

    void CarDamage__OnDamage(float damage)
    {
        int points = CarDamage.Points(damage);
        if (points == 0) return;
        level_damage += points;
        ShowRunningDamage();
    }

    void ShowRunningDamage()
    {
        if (runningDamageLB is null) return;
        var loc = Runtime.Ui.Localization;
        runningDamageLB.SetKey(NumberedLevelTexts.RunningDamage, CoinsPerDamagePoint * level_damage);
    }

    /// <summary>The level's sum in the player's words and number format: the bonus, what the damage took, what is paid.</summary>
    public static string Summary(Localization loc, int bonus, int damagePoints)
    {
        var (key, args) = SummaryText(bonus, damagePoints);
        return loc.Format(key, args);
    }

    /// <summary>The key and arguments of <see cref="Summary"/>, for a label that follows a language change.</summary>
    static (string key, object[] args) SummaryText(int bonus, int damagePoints)
    {
        int penalty = CoinsPerDamagePoint * damagePoints;
        int total = bonus - penalty;
        string key = damagePoints == 0 ? NumberedLevelTexts.SummaryClean
            : total >= 0 ? NumberedLevelTexts.SummaryGain : NumberedLevelTexts.SummaryLoss;
        return (key, [bonus, penalty, damagePoints, Math.Abs(total), CoinsPerDamagePoint]);
    }

    void FinishDedect__OnFinishLine()
    {
        var loader = GetComponent<LevelCarLoader>();
        int bonus = loader?.currentCarLevelBonus ?? 0;
        int n = SceneLoader._levelNo;
        if (n == LastLevel)
        {
            ArchievementManager.Challenge_Set(LastLevel);
            panelControls?.SetActive(false);
            panelSuccess?.SetActive(false);
            FullyCompleted?.SetActive(true);
            GameSounds.Outcome(Runtime, success: true);
            return;
        }
        ArchievementManager.Challenge_Set(n);
        var db = DB ?? GameDB.instance;
        if (db is null) Log.Warning("GUILevelManager: no game database; the level and the coins are not stored");
        db?._SetLevel(n + 1);
        panelControls?.SetActive(false);
        panelSuccess?.SetActive(true);
        GameSounds.Outcome(Runtime, success: true, paid: bonus > CoinsPerDamagePoint * level_damage);
        int penalty = CoinsPerDamagePoint * level_damage;
        damageLB?.SetNumber(penalty);
        endCoin = bonus - penalty;
        totalPoint?.SetNumber(endCoin);
        if (summaryLB is not null)
        {
            var (key, args) = SummaryText(bonus, level_damage);
            summaryLB.SetKey(key, args);
        }
        runningDamageLB?.GameObject.SetActive(false);
        db?._AddCoin(endCoin);
        MoneyLedger.Record(MoneyLedger.Purse.Coins, "level reward", endCoin, once: "level reward");
        var label = Runtime.Find(SuccessPointName)?.GetComponent<UiLabel>();
        label?.SetNumbers("+{0}", bonus);
    }

    // ---- buttons ----

    public void Click_Next()
    {
        panelSuccess?.SetActive(false);
        if (sInterstitial) InterstitialManager.showInterstitial();
        SceneLoader.NextLevel();
    }

    public void Click_Restart()
    {
        panelSuccess?.SetActive(false);
        SceneLoader.RestartLevel();
    }

    public void Click_Main()
    {
        panelSuccess?.SetActive(false);
        SceneLoader.GoMain();
    }

    public void Click_Pause()
    {
        Runtime.Audio.GamePaused = true;
        RaisePause();
        panelControls?.SetActive(false);
        panelButtons?.SetActive(false);
        panelPause?.SetActive(true);
    }

    public void Click_Contunie()
    {
        Runtime.Audio.GamePaused = false;
        RaiseContunie();
        panelControls?.SetActive(true);
        panelButtons?.SetActive(true);
        panelPause?.SetActive(false);
    }

    /// <summary>
    /// The double-coins video was watched: the coins once more, and no interstitial after it. A run whose damage cost
    /// more than its bonus has nothing to double: a watched video never takes coins.
    /// </summary>
    public void videoAdClick()
    {
        sInterstitial = false;
        videoAd?.SetActive(false);
        if (endCoin <= 0) return;
        (DB ?? GameDB.instance)?._AddCoin(endCoin);
        MoneyLedger.Record(MoneyLedger.Purse.Coins, "double reward", endCoin, once: "double reward");
        totalPoint?.SetNumber(2L * endCoin);
    }

    /// <summary>The advertisement hook of the level's panels: an interstitial as Next asks for one.</summary>
    public void OnShowAdd()
    {
        if (sInterstitial) InterstitialManager.showInterstitial();
    }
}
