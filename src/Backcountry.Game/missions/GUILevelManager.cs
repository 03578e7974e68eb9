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
        runningDamageLB.Text = loc.Get(NumberedLevelTexts.RunningDamage).Replace("{0}",
            CoinFormat.Amount(CoinsPerDamagePoint * level_damage, loc.Language), StringComparison.Ordinal);
    }

    /// <summary>The level's sum in the player's words and number format: the bonus, what the damage took, what is paid.</summary>
    public static string Summary(Localization loc, int bonus, int damagePoints)
    {
        int penalty = CoinsPerDamagePoint * damagePoints;
        int total = bonus - penalty;
        string language = loc.Language;
        string key = damagePoints == 0 ? NumberedLevelTexts.SummaryClean
            : total >= 0 ? NumberedLevelTexts.SummaryGain : NumberedLevelTexts.SummaryLoss;
        return loc.Get(key)
            .Replace("{0}", CoinFormat.Amount(bonus, language), StringComparison.Ordinal)
            .Replace("{1}", CoinFormat.Amount(penalty, language), StringComparison.Ordinal)
            .Replace("{2}", CoinFormat.Amount(damagePoints, language), StringComparison.Ordinal)
            .Replace("{3}", CoinFormat.Amount(Math.Abs(total), language), StringComparison.Ordinal)
            .Replace("{4}", CoinFormat.Amount(CoinsPerDamagePoint, language), StringComparison.Ordinal);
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
        if (damageLB is not null) damageLB.Text = penalty.ToString(CultureInfo.InvariantCulture);
        endCoin = bonus - penalty;
        if (totalPoint is not null) totalPoint.Text = endCoin.ToString(CultureInfo.InvariantCulture);
        if (summaryLB is not null) summaryLB.Text = Summary(Runtime.Ui.Localization, bonus, level_damage);
        runningDamageLB?.GameObject.SetActive(false);
        db?._AddCoin(endCoin);
        var label = Runtime.Find(SuccessPointName)?.GetComponent<UiLabel>();
        if (label is not null) label.Text = "+" + bonus.ToString(CultureInfo.InvariantCulture);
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

    /// <summary>The double-coins video was watched: the coins once more, and no interstitial after it.</summary>
    public void videoAdClick()
    {
        sInterstitial = false;
        videoAd?.SetActive(false);
        (DB ?? GameDB.instance)?._AddCoin(endCoin);
        if (totalPoint is not null) totalPoint.Text = (2L * endCoin).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The advertisement hook of the level's panels: an interstitial as Next asks for one.</summary>
    public void OnShowAdd()
    {
        if (sInterstitial) InterstitialManager.showInterstitial();
    }
}
